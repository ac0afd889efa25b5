using Broadside.Content.Battle;

namespace Broadside.Core;

/// <summary>A difficulty that does not change: the command line's, or Normal when nothing chose one.</summary>
public sealed record FixedDifficulty(Difficulty Current) : IDifficultyChoice
{
    /// <summary>Normal: the enemies as the battle tuning has them.</summary>
    public static FixedDifficulty Normal { get; } = new(Difficulty.Normal);
}
