namespace Broadside.Content;

/// <summary>The kinds of name a data file may mention, each of which must exist elsewhere in the game.</summary>
public enum ContentNameKind
{
    /// <summary>An id in <c>ships/designs.json</c>.</summary>
    ShipDesign,

    /// <summary>A clip of the clip set (<c>GenericButtonClip</c>, ...).</summary>
    Clip,

    /// <summary>A picture of <see cref="Art.Pictures"/>.</summary>
    Picture,

    /// <summary>A scene the game registers.</summary>
    Scene,

    /// <summary>An outside address: empty (opens nothing) or http/https.</summary>
    Link,
}
