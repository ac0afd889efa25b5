namespace Broadside.Content.Art;

/// <summary>How the hull ends aft.</summary>
public enum SternShape
{
    /// <summary>Flat, wide stern plate.</summary>
    Transom,

    /// <summary>Narrow, rounded stern.</summary>
    Round,
}
