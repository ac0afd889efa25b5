using System.Text.Json;
using Broadside.Content;
using Broadside.Content.Levels;
using Broadside.Platform.Log;

namespace Broadside.Core;

/// <summary>
/// The record a new player starts with, read from <c>content/record.json</c> (the stored document's own shape),
/// so a designer changes ships, starting coins and upgrade values without touching code.
/// </summary>
public static class InitialRecord
{
    public const string FileName = "record.json";

    /// <summary>The most ships the record may hold (the garage's own cap).</summary>
    public const int MaxShips = 64;

    private static readonly ContentShape<ShipUpgarde> StepShape = new ContentShape<ShipUpgarde>(static () => new())
        .Flag("shipspeed", "the speed part of this step is taken", u => u.shipspeed, (u, x) => Set(u, () => u.shipspeed = x), optional: true)
        .Flag("shipBreak", "the brake part of this step is taken", u => u.shipBreak, (u, x) => Set(u, () => u.shipBreak = x), optional: true)
        .Value("upGradeshipSpeed", "whole number", "any", "speed points", "the ship's speed once the speed part is taken", WholeNumber, (u, x) => Set(u, () => u.upGradeshipSpeed = x), optional: true, shownDefault: "0")
        .Value("upGradeshipBreak", "whole number", "any", "brake points", "the ship's brake once the brake part is taken", WholeNumber, (u, x) => Set(u, () => u.upGradeshipBreak = x), optional: true, shownDefault: "0");

    private static readonly ContentShape<UpgradeShipCounter> ShipShape = new ContentShape<UpgradeShipCounter>(static () => new())
        .Flag("unlock", "the ship is owned from the start (the first ship always is)", s => s.unlock, (s, x) => Set(s, () => s.unlock = x), optional: true)
        .Value("shipSpeed", "whole number", "0 or more", "speed points", "the ship's speed before upgrades", WholeNumber, (s, x) => Set(s, () => s.shipSpeed = x), optional: true, shownDefault: "0")
        .Value("shipBreak", "whole number", "0 or more", "brake points", "the ship's brake before upgrades", WholeNumber, (s, x) => Set(s, () => s.shipBreak = x), optional: true, shownDefault: "0")
        .Object("Firstupgrade", StepShape, "the first upgrade tier (needed)", s => s.Firstupgrade ?? new ShipUpgarde(), (s, x) => Set(s, () => s.Firstupgrade = x), optional: true)
        .Object("Secondupgrade", StepShape, "the second upgrade tier (needed)", s => s.Secondupgrade ?? new ShipUpgarde(), (s, x) => Set(s, () => s.Secondupgrade = x), optional: true);

    /// <summary>
    /// The file's members, in the stored progress document's own shape (its names, case and all); the ranges and
    /// the ships' upgrade tiers are checked by <see cref="Check"/>, whose messages name the field.
    /// </summary>
    public static ContentShape<GameData> Shape { get; } = new ContentShape<GameData>(static () => new())
        .List("ShipUgradeSystem", ShipShape, 0, MaxShips, "the ships in garage order (ship i is ship i of garage/ships.json); at least one",
            d => d.ShipUgradeSystem ?? Array.Empty<UpgradeShipCounter>(), (d, x) => Set(d, () => d.ShipUgradeSystem = x.ToArray()), optional: true)
        .Value("LevelCompleted", "whole number", "0 to the campaign's last level (one less than the level files)", "level index", "the highest level open at the start",
            WholeNumber, (d, x) => Set(d, () => d.LevelCompleted = x), optional: true, shownDefault: "0")
        .Value("Coins", "whole number", "0 or more", "coins", "the starting coins", WholeNumber, (d, x) => Set(d, () => d.Coins = x), optional: true, shownDefault: "0")
        .Flag("FirstTime", "the first start's welcome is still to come", d => d.FirstTime, (d, x) => Set(d, () => d.FirstTime = x), optional: true)
        .Flag("Music", "music on", d => d.Music, (d, x) => Set(d, () => d.Music = x), optional: true)
        .Flag("Sound", "sound effects on", d => d.Sound, (d, x) => Set(d, () => d.Sound = x), optional: true);

    /// <summary>The highest sound <c>LevelCompleted</c> of a campaign of <paramref name="levels"/> levels: winning every level but the last advances it.</summary>
    public static int HighestLevelCompleted(int levels) => Math.Max(0, levels - 1);

    /// <summary>
    /// Loads and checks the file (<paramref name="levels"/>: the campaign's length, which bounds LevelCompleted); on
    /// any fault logs one ERROR naming the file and field and returns a one-ship record.
    /// </summary>
    public static GameData Load(string path, EngineLog log, int levels = LevelContent.MaxLevels)
    {
        if (ContentFiles.TryRead(path, root => Read(root, levels), out var data, out var fault))
        {
            return data!;
        }

        log.Error($"{path}: {fault}; starting from a one-ship record");
        return Fallback();
    }

    /// <summary>
    /// The file through the content folders: an overlay's faulty file gives way to the built-in one, and a faulty
    /// built-in file to a one-ship record, each with one ERROR naming the file and the field. LevelCompleted is
    /// bounded by the campaign's level files.
    /// </summary>
    public static GameData Load(ContentFiles files) => files.Load(FileName, root => Read(root, LevelContent.Count(files)), Fallback);

    /// <summary>Binds and checks the document for a campaign of <paramref name="levels"/> levels; throws <see cref="ContentFault"/> naming the field.</summary>
    public static GameData Read(JsonElement root, int levels)
    {
        var data = Shape.Read(root);
        var problem = Check(data, levels);
        if (problem is null)
        {
            return data;
        }

        var colon = problem.IndexOf(": ", StringComparison.Ordinal);
        throw colon > 0 ? new ContentFault(problem[..colon], problem[(colon + 2)..]) : new ContentFault("(record)", problem);
    }

    /// <summary>What is wrong with a record as initial data for a campaign of <paramref name="levels"/> levels, or null.</summary>
    public static string? Check(GameData? data, int levels = LevelContent.MaxLevels)
    {
        if (data is null)
        {
            return "no record in the file";
        }

        if (data.ShipUgradeSystem is not { Length: > 0 } ships)
        {
            return "ShipUgradeSystem: at least one ship is needed";
        }

        for (var i = 0; i < ships.Length; i++)
        {
            var s = ships[i];
            if (s is null)
            {
                return $"ShipUgradeSystem[{i}]: empty entry";
            }

            if (s.Firstupgrade is null || s.Secondupgrade is null)
            {
                return $"ShipUgradeSystem[{i}]: Firstupgrade and Secondupgrade are both needed";
            }
        }

        return Ranges(data, mend: false, null, levels);
    }

    /// <summary>
    /// Brings the values of a loaded record (complete: every ship entry and step present) into the ranges the
    /// initial data must keep: each one outside is set to the nearest sound value, with one WARN naming the field
    /// (none without a log). True when anything was out of range.
    /// </summary>
    /// <remarks><paramref name="levels"/>: the campaign's length, which bounds LevelCompleted.</remarks>
    public static bool Clamp(GameData data, EngineLog? log, int levels) => Ranges(data, mend: true, log, levels) is not null;

    /// <summary>
    /// The range rules, shared by the check and the clamp: the first fault is returned; when mending, every
    /// fault is also set right and warned about.
    /// </summary>
    private static string? Ranges(GameData data, bool mend, EngineLog? log, int levels)
    {
        string? first = null;
        var ships = data.ShipUgradeSystem!;
        for (var i = 0; i < ships.Length; i++)
        {
            var s = ships[i];
            s.shipSpeed = Bound(s.shipSpeed, 0, int.MaxValue, $"ShipUgradeSystem[{i}].shipSpeed", mend, log, ref first);
            s.shipBreak = Bound(s.shipBreak, 0, int.MaxValue, $"ShipUgradeSystem[{i}].shipBreak", mend, log, ref first);
        }

        if (ships.Length > 0 && !ships[0].unlock)
        {
            first ??= "ShipUgradeSystem[0].unlock: the first ship must start unlocked";
            if (mend)
            {
                ships[0].unlock = true;
                log?.Warn("GameData: ShipUgradeSystem[0].unlock is false but the first ship is always owned; using true");
            }
        }

        data.LevelCompleted = Bound(data.LevelCompleted, 0, HighestLevelCompleted(levels), "LevelCompleted", mend, log, ref first);
        data.Coins = Bound(data.Coins, 0, int.MaxValue, "Coins", mend, log, ref first);
        return first;
    }

    private static int Bound(int value, int min, int max, string field, bool mend, EngineLog? log, ref string? first)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var sound = Math.Clamp(value, min, max);
        var range = max == int.MaxValue ? $"must not be negative" : $"must be from {min} to {max}";
        first ??= $"{field}: {range}";
        if (!mend)
        {
            return value;
        }

        log?.Warn($"GameData: {field} is {value} but {range}; using {sound}");
        return sound;
    }

    // The binder's setters hand back the record they were given: the stored document's classes are filled in place.
    private static T Set<T>(T target, Action set)
    {
        set();
        return target;
    }

    private static int WholeNumber(JsonElement el, string path) =>
        el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var value) ? value : throw new ContentFault(path, "a whole number is needed");

    private static GameData Fallback() => new()
    {
        ShipUgradeSystem = new[]
        {
            new UpgradeShipCounter
            {
                unlock = true,
                shipSpeed = 40,
                shipBreak = 30,
                Firstupgrade = new ShipUpgarde { upGradeshipSpeed = 55, upGradeshipBreak = 45 },
                Secondupgrade = new ShipUpgarde { upGradeshipSpeed = 70, upGradeshipBreak = 60 },
            },
        },
        Music = true,
        Sound = true,
        FirstTime = true,
    };
}
