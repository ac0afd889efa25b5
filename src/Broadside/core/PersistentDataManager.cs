using System.Text.Json;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;

namespace Broadside.Core;

/// <summary>
/// The progress store: writes the shared record as one JSON document under "GameData" of the preference
/// store and reads it back at start-up. Lives in "Loading", survives scene loads, removes later duplicates.
/// </summary>
public sealed class PersistentDataManager : Behaviour
{
    public const string Key = "GameData";

    public static PersistentDataManager? instance;

    /// <summary>The shared record, filled in the scene.</summary>
    public GameData gameData = null!;

    /// <summary>The initial record from content; pads a stored ship list that is too short.</summary>
    public GameData? initialData;

    private PreferenceStore Prefs => Runtime.RequireService<PreferenceStore>();

    protected override void OnCreate() => GetInstance();

    protected override void OnStart() => LoadData();

    protected override void OnQuitting()
    {
        if (ReferenceEquals(instance, this))
        {
            SaveData();
        }
    }

    /// <summary>Keeps the first live store; a later one removes its whole object.</summary>
    public void GetInstance() => ClaimSingleInstance(ref instance);

    /// <summary>Writes the live record under "GameData", then logs what the store now holds.</summary>
    public void SaveData()
    {
        var json = GameDataJson.Serialize(gameData);
        var prefs = Prefs;
        prefs.SetString(Key, json);
        Log.Info("GameData saved to the preference store: " + prefs.GetString(Key));
    }

    /// <summary>Reads the stored document into the live record; an absent or unreadable one changes nothing.</summary>
    public void LoadData()
    {
        var text = Prefs.GetString(Key, string.Empty);
        GameData? parsed;
        try
        {
            parsed = GameDataJson.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"GameData in the preference store cannot be read ({e.Message}); the record is left as it is");
            return;
        }

        if (parsed is null)
        {
            Log.Info("Game is played first time. No GameData found.");
            return;
        }

        Log.Info("GameData loaded from the preference store.");
        gameData.LevelCompleted = parsed.LevelCompleted;
        gameData.Coins = parsed.Coins;
        gameData.ShipUgradeSystem = Complete(parsed.ShipUgradeSystem);
        gameData.Sound = parsed.Sound;
        gameData.Music = parsed.Music;
    }

    /// <summary>
    /// The stored ship list as stored, with missing entries (a shorter list, null entries or steps) taken from
    /// the initial data, so no screen meets a ship without a record. A longer list is kept whole.
    /// </summary>
    private UpgradeShipCounter[] Complete(UpgradeShipCounter[]? stored)
    {
        var initial = initialData?.ShipUgradeSystem ?? Array.Empty<UpgradeShipCounter>();
        stored ??= Array.Empty<UpgradeShipCounter>();
        var result = new UpgradeShipCounter[Math.Max(stored.Length, initial.Length)];
        var padded = 0;
        for (var i = 0; i < result.Length; i++)
        {
            var entry = i < stored.Length ? stored[i] : null;
            var template = i < initial.Length ? initial[i] : null;
            if (entry is null)
            {
                entry = template?.Clone() ?? new UpgradeShipCounter();
                padded++;
            }

            if (entry.Firstupgrade is null || entry.Secondupgrade is null)
            {
                entry.Firstupgrade ??= template?.Firstupgrade?.Clone() ?? new ShipUpgarde();
                entry.Secondupgrade ??= template?.Secondupgrade?.Clone() ?? new ShipUpgarde();
                padded++;
            }

            result[i] = entry;
        }

        if (padded > 0)
        {
            Log.Info($"GameData: {padded} missing ship entries or steps filled in from the initial data");
        }

        return result;
    }
}
