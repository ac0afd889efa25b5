namespace Broadside.Content;

/// <summary>
/// One field of a data file as the content reference lists it: its path in the file (<c>Enemy.chaseSpeed</c>,
/// <c>EnemyPos[].X</c>), its kind, the values it takes, its unit, its default (empty when the field is required)
/// and what it means.
/// </summary>
public sealed record ContentField(string Path, string Kind, string Range, string Unit, string Default, string Meaning);
