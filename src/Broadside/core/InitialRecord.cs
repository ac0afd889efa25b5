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

    /// <summary>Loads and checks the file; on any fault logs one ERROR naming the file and field and returns a one-ship record.</summary>
    public static GameData Load(string path, EngineLog log)
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); starting from a one-ship record");
            return Fallback();
        }

        try
        {
            var data = GameDataJson.Parse(text);
            var problem = Check(data);
            if (problem is null)
            {
                return data!;
            }

            log.Error($"{path}: {problem}; starting from a one-ship record");
        }
        catch (JsonException e)
        {
            log.Error($"{path}: cannot be read ({e.Message}); starting from a one-ship record");
        }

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

            if (s.shipSpeed < 0 || s.shipBreak < 0)
            {
                return $"ShipUgradeSystem[{i}]: shipSpeed and shipBreak must not be negative";
            }
        }

        if (!ships[0].unlock)
        {
            return "ShipUgradeSystem[0].unlock: the first ship must start unlocked";
        }

        if (data.Coins < 0 || data.LevelCompleted < 0)
        {
            return "Coins and LevelCompleted must not be negative";
        }

        return null;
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
