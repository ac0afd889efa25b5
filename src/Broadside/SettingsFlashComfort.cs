using Broadside.Battle;
using Broadside.Platform.Settings;

namespace Broadside;

/// <summary>The battle's flash comfort as the player set it (COMFORT, REDUCE FLASHES), read each time a flash would show.</summary>
public sealed class SettingsFlashComfort : IFlashComfort
{
    private readonly PlayerSettings _settings;

    /// <summary>The switch kept in <paramref name="settings"/>.</summary>
    public SettingsFlashComfort(PlayerSettings settings) => _settings = settings;

    /// <inheritdoc/>
    public bool ReduceFlashes => _settings.IsOn(SettingsSchema.ReduceFlashes);
}
