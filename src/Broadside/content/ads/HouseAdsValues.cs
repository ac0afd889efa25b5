/*
 * Carries the wording, colours and drawing data of the house ads as one immutable record, in which
 * each property starts as empty text, an empty list or black, so one left unset is not null.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Ads;

namespace Broadside.Content.Ads;

/// <summary>The values of <c>content/ads/house-ads.json</c> as its shape binds them, before they become the ads' creatives.</summary>
public sealed record HouseAdsValues
{
    public string Network { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public IReadOnlyList<string> Taglines { get; init; } = Array.Empty<string>();

    public IReadOnlyList<string> Actions { get; init; } = Array.Empty<string>();

    public string BannerAction { get; init; } = string.Empty;

    public string Footer { get; init; } = string.Empty;

    public string VideoPrompt { get; init; } = string.Empty;

    public string VideoDone { get; init; } = string.Empty;

    public ColorF HeroColour { get; init; } = ColorF.Black;

    public ColorF RivalColour { get; init; } = ColorF.Black;

    /// <summary>
    /// Record equality compares this list by the list's own Equals, so two records holding separate
    /// arrays with the same points are unequal.
    /// </summary>
    public IReadOnlyList<Vector2[]> Shapes { get; init; } = Array.Empty<Vector2[]>();

    public IReadOnlyList<AdStroke> Strokes { get; init; } = Array.Empty<AdStroke>();
}
