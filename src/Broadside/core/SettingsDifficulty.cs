using Broadside.Content.Battle;
using Broadside.Platform.Settings;

namespace Broadside.Core;

/// <summary>The player's difficulty as the settings hold it (GAME, DIFFICULTY), read at each battle's start.</summary>
public sealed class SettingsDifficulty : IDifficultyChoice
{
    private readonly PlayerSettings _settings;

    /// <summary>The difficulty kept in <paramref name="settings"/>.</summary>
    public SettingsDifficulty(PlayerSettings settings) => _settings = settings;

    /// <inheritdoc/>
    public Difficulty Current => _settings.Choice(SettingsSchema.Difficulty) switch
    {
        0 => Difficulty.Easy,
        2 => Difficulty.Hard,
        _ => Difficulty.Normal,
    };
}
