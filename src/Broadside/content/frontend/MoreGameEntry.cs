namespace Broadside.Content.Frontend;

/// <summary>One game of the more-games strip: its caption, picture and store link (null: the entry opens nothing).</summary>
public sealed record MoreGameEntry(string Title, string Tagline, string Picture, string? Link);
