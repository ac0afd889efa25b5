namespace Broadside.Content;

/// <summary>One data file of the game and the names it mentions, read through <see cref="ContentFiles"/>.</summary>
public sealed record ContentFileEntry(string RelativePath, Func<ContentFiles, IEnumerable<ContentName>> Names);
