namespace Broadside.Content;

/// <summary>One name a data file mentions, with the field it stands in.</summary>
public readonly record struct ContentName(ContentNameKind Kind, string Field, string? Name);
