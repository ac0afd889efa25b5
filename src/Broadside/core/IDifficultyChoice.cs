using Broadside.Content.Battle;

namespace Broadside.Core;

/// <summary>Where the battle reads the player's difficulty from (the settings, or the command line).</summary>
public interface IDifficultyChoice
{
    /// <summary>The difficulty the next battle is fought at.</summary>
    Difficulty Current { get; }
}
