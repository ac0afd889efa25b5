using System.Text.Json;

namespace Broadside.Content.Battle;

/// <summary>
/// The waters the mode chooser offers, <c>content/battle/waters.json</c>: exactly <see cref="Count"/> looks in card
/// order, left to right. The water chosen decides only how the battle looks.
/// </summary>
public sealed record WatersContent
{
    public const string RelativePath = "battle/waters.json";

    /// <summary>The chooser shows three waters side by side.</summary>
    public const int Count = 3;

    public IReadOnlyList<WaterLook> Waters { get; init; } = new[] { new WaterLook(), new WaterLook(), new WaterLook() };

    /// <summary>The file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<WatersContent> Shape { get; } = new ContentShape<WatersContent>(static () => new())
        .List("waters", WaterLook.Shape, Count, Count, "the waters in card order, left to right", c => c.Waters, (c, x) => c with { Waters = x });

    /// <summary>The file through the game's content folders (read once per run); the everyday look when it cannot be read.</summary>
    public static WatersContent Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new WatersContent());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static WatersContent Read(JsonElement root) => Shape.Read(root);

    /// <summary>The water of card <paramref name="index"/>; the first for an index with no card.</summary>
    public WaterLook Of(int index) => index >= 0 && index < Waters.Count ? Waters[index] : Waters[0];

    /// <summary>The pictures the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        for (var i = 0; i < Waters.Count; i++)
        {
            yield return new ContentName(ContentNameKind.Picture, $"waters[{i}].picture", Waters[i].Picture);
        }
    }
}
