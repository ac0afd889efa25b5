namespace Broadside.Content.Battle;

/// <summary>The enemy guns' factors per difficulty, as <c>content/battle/battle.json</c> gives them (<c>Difficulty</c>).</summary>
public sealed record DifficultyTable
{
    /// <summary>The game's own factors when no file says otherwise: Normal leaves the guns as they are.</summary>
    public static DifficultyTable Default { get; } = new();

    public DifficultyFactors Easy { get; init; } = new() { Damage = 0.6f, GunPeriod = 1.4f };

    public DifficultyFactors Normal { get; init; } = DifficultyFactors.None;

    public DifficultyFactors Hard { get; init; } = new() { Damage = 1.4f, GunPeriod = 0.75f };

    /// <summary>The factors of <paramref name="difficulty"/>.</summary>
    public DifficultyFactors Of(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The members of the file's <c>Difficulty</c> object.</summary>
    public static ContentShape<DifficultyTable> Shape { get; } = new ContentShape<DifficultyTable>(static () => new())
        .Object("Easy", DifficultyFactors.Shape, "the enemy guns on Easy", t => t.Easy, (t, x) => t with { Easy = x }, optional: true)
        .Object("Normal", DifficultyFactors.Shape, "the enemy guns on Normal (the template's own values at factors of 1)", t => t.Normal, (t, x) => t with { Normal = x }, optional: true)
        .Object("Hard", DifficultyFactors.Shape, "the enemy guns on Hard", t => t.Hard, (t, x) => t with { Hard = x }, optional: true);
}
