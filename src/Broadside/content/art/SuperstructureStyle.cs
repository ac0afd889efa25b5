namespace Broadside.Content.Art;

/// <summary>The look of the bridge and deckhouses.</summary>
public enum SuperstructureStyle
{
    /// <summary>Stacked rectangular tiers with a bridge and wings.</summary>
    Block,

    /// <summary>A tall, stepped tower of narrowing tiers.</summary>
    Tower,

    /// <summary>One cabin with a raked windscreen (small craft).</summary>
    Cabin,

    /// <summary>Low, long deckhouse with sloped faces.</summary>
    Sleek,
}
