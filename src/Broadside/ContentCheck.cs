using System.Reflection;
using Broadside.Content;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Frontend;
using Broadside.Content.Garage;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Desktop;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Scenes;
using Broadside.Services;

namespace Broadside;

/// <summary>
/// The content lint (<c>--check-content [DIR]</c>): every data file of the built-in content with DIR laid over
/// it, each checked field by field; every name a file mentions checked against what exists (ship designs,
/// clips, pictures, scenes, links); and the counts held against each other (the level files against the level
/// chooser's number, the garage's ships against the starting record and the camera distances, the ships the
/// economy names against the garage). Each fault is one line naming its file and field.
/// </summary>
public static class ContentCheck
{
    /// <summary>Every fault of the content in <paramref name="builtInDir"/> with <paramref name="overlayDir"/> laid over it; empty when it is sound.</summary>
    public static IReadOnlyList<string> Run(string builtInDir, string? overlayDir)
    {
        var faults = new List<string>();
        if (overlayDir is not null && !TextFiles.FolderExists(overlayDir))
        {
            faults.Add($"{overlayDir}: no such content folder");
            return faults;
        }

        // The files are read quietly here: each fault is said once, below, by the file's own check.
        var files = new ContentFiles(builtInDir, overlayDir, new EngineLog());
        var entries = ContentIndex.For(files);
        foreach (var entry in entries)
        {
            faults.AddRange(entry.Faults(files.Resolve(entry.RelativePath)));
        }

        faults.AddRange(MissingNames(files, entries));
        faults.AddRange(Counts(files));
        return faults;
    }

    /// <summary>Runs the lint and prints its faults and a summary; the exit code is 0 when the content is sound, else 2.</summary>
    public static int Report(string builtInDir, string? overlayDir, TextWriter output)
    {
        var faults = Run(builtInDir, overlayDir);
        foreach (var fault in faults)
        {
            output.WriteLine(fault);
        }

        var over = overlayDir is null ? string.Empty : $" with {overlayDir} laid over it";
        output.WriteLine(faults.Count == 0
            ? $"content check: {builtInDir}{over}: no faults"
            : $"content check: {builtInDir}{over}: {faults.Count} fault{(faults.Count == 1 ? string.Empty : "s")}");
        return faults.Count == 0 ? GameApp.ExitOk : GameApp.ExitUsage;
    }

    private static IEnumerable<string> MissingNames(ContentFiles files, IReadOnlyList<ContentFileEntry> entries)
    {
        var designs = ShipDesigns.Load(files).Select(d => d.Id).ToHashSet(StringComparer.Ordinal);
        var clips = typeof(AudioClipsSource).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var scenes = SceneCatalog.Names();
        foreach (var entry in entries)
        {
            foreach (var name in entry.Names(files))
            {
                var exists = name.Kind switch
                {
                    ContentNameKind.ShipDesign => name.Name is not null && designs.Contains(name.Name),
                    ContentNameKind.Clip => name.Name is not null && clips.Contains(name.Name),
                    ContentNameKind.Picture => Pictures.Exists(name.Name),
                    ContentNameKind.Scene => name.Name is not null && scenes.Contains(name.Name),
                    ContentNameKind.Link => string.IsNullOrEmpty(name.Name) || SystemLinkOpener.IsWebAddress(name.Name, out _),
                    _ => false,
                };
                if (!exists)
                {
                    yield return $"{files.Resolve(entry.RelativePath)}: {name.Field}: no {Kind(name.Kind)} '{name.Name}'";
                }
            }
        }
    }

    private static IEnumerable<string> Counts(ContentFiles files)
    {
        var levels = LevelContent.Count(files);
        var menus = MenuContent.Load(files);
        if (menus.LevelCount is { } stated && stated != levels)
        {
            yield return $"{files.Resolve(MenuContent.RelativePath)}: levels: {stated}, but the level files are {LevelContent.LevelPath(0)} to {LevelContent.LevelPath(levels - 1)} ({levels} levels)";
        }

        for (var i = levels + 1; i < LevelContent.MaxLevels; i++)
        {
            if (TextFiles.Exists(files.Resolve(LevelContent.LevelPath(i))))
            {
                yield return $"{files.Resolve(LevelContent.LevelPath(i))}: (file): never played: {LevelContent.LevelPath(levels)} is missing, and levels are numbered without a gap";
                break;
            }
        }

        var garage = GarageContent.Load(files);
        var record = InitialRecord.Load(files).ShipUgradeSystem?.Length ?? 0;
        var garagePath = files.Resolve(GarageContent.RelativePath);
        if (garage.Ships.Count > record)
        {
            yield return $"{garagePath}: ships[{record}]: no ship {record} in {InitialRecord.FileName} (ShipUgradeSystem has {record} ships, the garage {garage.Ships.Count})";
        }
        else if (garage.Ships.Count < record)
        {
            yield return $"{files.Resolve(InitialRecord.FileName)}: ShipUgradeSystem[{garage.Ships.Count}]: no ship {garage.Ships.Count} in {GarageContent.RelativePath} (the record has {record} ships, the garage {garage.Ships.Count})";
        }

        var battle = BattleContent.Load(files);
        var battlePath = files.Resolve(BattleContent.RelativePath);
        if (battle.CamDistance.Count < garage.Ships.Count)
        {
            yield return $"{battlePath}: CamDistance: {battle.CamDistance.Count} entries for the garage's {garage.Ships.Count} ships (one per ship)";
        }

        if (battle.Payout.OfferedShip >= garage.Ships.Count)
        {
            yield return $"{battlePath}: Payout.OfferedShip: no ship {battle.Payout.OfferedShip} in the garage (ships 0 to {garage.Ships.Count - 1})";
        }

        if (garage.VideoOnlyShip >= garage.Ships.Count)
        {
            yield return $"{garagePath}: videoOnlyShip: no ship {garage.VideoOnlyShip} in the garage (ships 0 to {garage.Ships.Count - 1})";
        }

        if (garage.FirstCoinShip > garage.LastCoinShip)
        {
            yield return $"{garagePath}: coinUnlock.first: {garage.FirstCoinShip} is above coinUnlock.last ({garage.LastCoinShip})";
        }
    }

    private static string Kind(ContentNameKind kind) => kind switch
    {
        ContentNameKind.ShipDesign => "ship design",
        ContentNameKind.Clip => "clip",
        ContentNameKind.Picture => "picture",
        ContentNameKind.Scene => "scene",
        _ => "web address",
    };
}
