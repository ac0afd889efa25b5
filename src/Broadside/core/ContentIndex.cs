using Broadside.Content;
using Broadside.Content.Ads;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Controls;
using Broadside.Content.Effects;
using Broadside.Content.Frontend;
using Broadside.Content.Garage;
using Broadside.Content.Levels;

namespace Broadside.Core;

/// <summary>
/// Every data file under <c>content/</c>. A new data file joins here with the names it mentions, so the content
/// check loads it and finds every ship design, clip, picture, scene and link it names; a file bound by a
/// <see cref="ContentShape{T}"/> also joins the content reference.
/// </summary>
public static class ContentIndex
{
    /// <summary>The files of the built-in content, one per campaign level file shipped.</summary>
    public static readonly IReadOnlyList<ContentFileEntry> Files = For(new ContentFiles(GameContext.DefaultContentDir(), null, new Platform.Log.EngineLog()));

    /// <summary>The files of <paramref name="files"/>: the fixed ones and one per campaign level (the overlay's extra levels included).</summary>
    public static IReadOnlyList<ContentFileEntry> For(ContentFiles files) => Fixed(LevelContent.Count(files)).Concat(CampaignLevels(LevelContent.Count(files))).ToArray();

    private static IEnumerable<ContentFileEntry> Fixed(int levels)
    {
        yield return ContentFileEntry.Bound(InitialRecord.FileName, InitialRecord.Shape,
            "The starting record: ships, their upgrade values, starting coins and switches, in the shape of the stored progress document.")
            with { Faults = path => ContentFiles.Faults(path, root => InitialRecord.Read(root, levels)) };
        yield return ContentFileEntry.Logged(ShipDesigns.RelativePath, static (path, log) => ShipDesigns.Load(path, log),
            "The parametric ship models (hull, superstructure, funnels, turrets, colours) by id; a design with a bad field is left out with one line naming the file, the design and the field.")
            with { Fields = ShipDesigns.Shape.Fields().ToArray() };
        yield return ContentFileEntry.Bound(MenuContent.RelativePath, MenuContent.Shape,
            "The main menu's links, the more-games strip and, as a check, the number of campaign levels.", files => MenuContent.Load(files).Names());
        yield return ContentFileEntry.Bound(HouseAds.RelativePath, HouseAds.Shape, "The house ads: the texts of every creative, the ship silhouette and its colours, and the network name.");
        yield return ContentFileEntry.Bound(GarageContent.RelativePath, GarageContent.Shape,
            "The garage: its ships in order (ship i is ship i of record.json) with design, price, camera framing and hit points, and the upgrade and unlock prices.",
            files => GarageContent.Load(files).Names());
        yield return ContentFileEntry.Bound(BattleContent.RelativePath, BattleContent.Shape,
            "The battle's tuning: world scale, the enemy ship template, the player's vessel, camera distances, the heavier enemy and the payout.",
            files => BattleContent.Load(files).Names());
        yield return ContentFileEntry.Bound(WatersContent.RelativePath, WatersContent.Shape,
            "The mode chooser's three waters: each card's title, line and picture, and how its battle looks (sky, fog, sun, ambient light, sea, rain, running lights).",
            files => WatersContent.Load(files).Names());
        yield return ContentFileEntry.Read(EffectLooks.RelativePath, EffectLooks.Read, "The particle looks by name, each with every setting of the emitter.");
        yield return ContentFileEntry.Read(ControlBindings.RelativePath, ControlBindings.Read,
            "The control table: each action's keys and gamepad inputs, read by the vessel's helm and the battle's keys.");
        yield return ContentFileEntry.Bound(LevelContent.FreeModePath, LevelContent.Shape, "The free-mode layout (its NumberOfEnemy is not used).");
    }

    /// <summary>One entry per campaign level file (<c>levels/level-NN.json</c>), so a new level is checked as soon as it is added.</summary>
    private static IEnumerable<ContentFileEntry> CampaignLevels(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return ContentFileEntry.Bound(LevelContent.LevelPath(i), LevelContent.Shape, $"Campaign level {i}'s layout.");
        }
    }
}
