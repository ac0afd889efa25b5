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

    /// <summary>The run's progress store: the first one created stays.</summary>
    public static PersistentDataManager? instance => SingleInstance<PersistentDataManager>();

    /// <summary>The shared record, filled in the scene.</summary>
    public GameData gameData = null!;

    /// <summary>The initial record from content; pads a stored ship list that is too short.</summary>
    public GameData? initialData;

    /// <summary>The campaign's number of levels (its level files), which bounds a stored LevelCompleted.</summary>
    public int levelCount = Content.Levels.LevelContent.MaxLevels;

    // The last stored document found unreadable or out of range, so a second load of it stays quiet.
    private string? _faulty;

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
    public void GetInstance() => ClaimSingleInstance();

    /// <summary>Writes the live record under "GameData", then logs what the store now holds.</summary>
    public void SaveData()
    {
        var json = GameDataJson.Serialize(gameData);
        var prefs = Prefs;
        prefs.SetString(Key, json);
        var stored = prefs.GetString(Key);

        // A store that cannot be written this run keeps the record in memory: the line must not claim a save.
        var said = prefs.PlaysInMemory
            ? "GameData kept in memory only (the preference store writes nothing to disk this run): "
            : "GameData saved to the preference store: ";

        // A very large record is not copied into the log whole at every save.
        Log.Info(stored.Length <= LoggedDocumentLimit
            ? said + stored
            : $"{said}{stored.AsSpan(0, LoggedDocumentLimit)}... ({stored.Length} characters)");
    }

    /// <summary>The longest document the save's log line shows whole.</summary>
    public const int LoggedDocumentLimit = 4096;

    /// <summary>
    /// Reads the stored document into the live record; an absent one changes nothing. A document that is not
    /// a record (a field of the wrong type, most fields missing, a JSON value instead of the record's text) is
    /// kept aside by the preference store and the backup's record, when there is one, is read in its place, as
    /// it is when the store holds no record but its backup does; a field missing from the record is taken from
    /// the initial data, and values out of range are brought into range.
    /// </summary>
    public void LoadData()
    {
        var prefs = Prefs;
        GameData? parsed;
        string text;
        var notes = new List<string>();
        while (true)
        {
            notes.Clear();
            var other = prefs.GetOther(Key) ?? StoredInteger(prefs);

            // A value that is not text is told apart from any text by a character no text document starts with.
            text = other is null ? prefs.GetString(Key, string.Empty) : "\0" + other;
            if (!TryRead(text, other, notes, out parsed, out var fault))
            {
                if (string.Equals(text, _faulty, StringComparison.Ordinal))
                {
                    return; // said when it was first read
                }

                _faulty = text;
                var (keptAs, replacement) = prefs.SetAside(Key);
                var kept = keptAs is null ? string.Empty : $"; kept as {keptAs}";
                Log.Error($"GameData in the preference store cannot be read ({fault}){kept}; "
                    + (replacement is null ? "the record is left as it is" : "reading the backup's record instead"));
                if (replacement is null)
                {
                    return;
                }

                continue;
            }

            // A store that holds no record while its backup does was damaged, not played first.
            if (parsed is null && prefs.TakeBackup(Key) is not null)
            {
                Log.Warn("GameData: the preference store holds no record but its backup does; reading the backup's record");
                continue;
            }

            break;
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
        // Said once per stored document: the loading screen's second load of it mends quietly.
        var quiet = string.Equals(text, _faulty, StringComparison.Ordinal);
        if (!quiet)
        {
            foreach (var note in notes)
            {
                Log.Warn(note);
            }
        }

        if (InitialRecord.Clamp(gameData, quiet ? null : Log, levelCount) || notes.Count > 0)
        {
            _faulty = text;
        }
    }

    /// <summary>An integer stored where the record's text belongs, as its JSON text; null for anything else.</summary>
    private static string? StoredInteger(PreferenceStore prefs) =>
        prefs.HasKey(Key) && prefs.GetInt(Key, 1) == prefs.GetInt(Key, 2)
            ? prefs.GetInt(Key).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;

    /// <summary>
    /// Parses the stored text (<paramref name="other"/>: the JSON of a value that is not text) with the fields
    /// it lacks taken from the initial data; false with the fault when it is not a record.
    /// </summary>
    private bool TryRead(string text, string? other, List<string> notes, out GameData? parsed, out string fault)
    {
        parsed = null;
        if (other is not null)
        {
            var kind = other.Length == 0 ? "a value" : other[0] switch
            {
                '{' => "a JSON object",
                '[' => "a JSON array",
                _ => other,
            };
            fault = $"the document: {kind} where the record's text belongs";
            return false;
        }

        if (!GameDataJson.TryParse(text, out parsed, out fault))
        {
            return false;
        }

        if (parsed is null || initialData is null)
        {
            return true;
        }

        var completed = RecordCompletion.Complete(text, initialData, notes, out var missing);
        if (completed is null)
        {
            parsed = null;
            fault = missing!;
            return false;
        }

        if (!ReferenceEquals(completed, text))
        {
            parsed = GameDataJson.Parse(completed);
        }

        return true;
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
