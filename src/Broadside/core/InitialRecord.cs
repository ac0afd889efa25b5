using System.Text.Json;
using Broadside.Content;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Core;

/// <summary>
/// The record a new player starts with, read from <c>content/record.json</c> (the stored document's own shape),
/// so a designer changes ships, starting coins and upgrade values without touching code.
/// </summary>
public static class InitialRecord
{
    public const string FileName = "record.json";

    /// <summary>
    /// The highest sound <c>LevelCompleted</c>: winning levels 0 to 8 advances it (the level-complete screen's
    /// rule), so no play reaches beyond 9.
    /// </summary>
    public const int HighestLevelCompleted = 9;

    /// <summary>Loads and checks the file; on any fault logs one ERROR naming the file and field and returns a one-ship record.</summary>
    public static GameData Load(string path, EngineLog log)
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); starting from a one-ship record");
            return Fallback();
        }

        if (!GameDataJson.TryParse(text, out var data, out var fault))
        {
            log.Error($"{path}: cannot be read ({fault}); starting from a one-ship record");
            return Fallback();
        }

        var problem = Check(data);
        if (problem is null)
        {
            return data!;
        }

        log.Error($"{path}: {problem}; starting from a one-ship record");
        return Fallback();
    }

    /// <summary>
    /// The file through the content folders: an overlay's faulty file gives way to the built-in one, and a faulty
    /// built-in file to a one-ship record, each with one ERROR naming the file and the field.
    /// </summary>
    public static GameData Load(ContentFiles files) => files.Load(FileName, Read, Fallback);

    private static GameData Read(JsonElement root)
    {
        var data = GameDataJson.Parse(root.GetRawText());
        var problem = Check(data);
        if (problem is null)
        {
            return data!;
        }

        var colon = problem.IndexOf(": ", StringComparison.Ordinal);
        throw colon > 0 ? new ContentFault(problem[..colon], problem[(colon + 2)..]) : new ContentFault("(record)", problem);
    }

    /// <summary>What is wrong with a record as initial data, or null.</summary>
    public static string? Check(GameData? data)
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

        return Ranges(data, mend: false, null);
    }

    /// <summary>
    /// Brings the values of a loaded record (complete: every ship entry and step present) into the ranges the
    /// initial data must keep: each one outside is set to the nearest sound value, with one WARN naming the field
    /// (none without a log). True when anything was out of range.
    /// </summary>
    public static bool Clamp(GameData data, EngineLog? log) => Ranges(data, mend: true, log) is not null;

    /// <summary>
    /// The range rules, shared by the check and the clamp: the first fault is returned; when mending, every
    /// fault is also set right and warned about.
    /// </summary>
    private static string? Ranges(GameData data, bool mend, EngineLog? log)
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

        data.LevelCompleted = Bound(data.LevelCompleted, 0, HighestLevelCompleted, "LevelCompleted", mend, log, ref first);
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
