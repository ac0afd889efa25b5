namespace Broadside.Content.Art;

/// <summary>How the hull ends forward.</summary>
public enum BowShape
{
    /// <summary>Straight stem, sharp wedge.</summary>
    Pointed,

    /// <summary>Stem raked well forward with a flared deck, the classic cruiser look.</summary>
    Clipper,

    /// <summary>Fuller, blunter bow for small craft.</summary>
    Blunt,
}
