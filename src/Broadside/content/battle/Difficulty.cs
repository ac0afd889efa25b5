namespace Broadside.Content.Battle;

/// <summary>How hard the enemies hit: their damage and gun periods scale with it, nothing else does.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
