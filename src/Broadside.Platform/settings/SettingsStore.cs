using System.Globalization;
using System.Text;
using System.Text.Json;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;

namespace Broadside.Platform.Settings;

/// <summary>
/// The settings file (<c>settings.json</c>, one JSON object of the <see cref="SettingsSchema"/> members and the
/// rebound actions under <c>bindings</c>) and the live <see cref="PlayerSettings"/> read from it. Loading never
/// fails: a missing file gives the defaults; a file that is not a JSON object is moved aside as
/// <c>settings.json.corrupt-&lt;timestamp&gt;</c> and the defaults are used, with one WARN; a member of the wrong
/// type keeps its default and a value out of range is brought to the nearest sound one, one WARN each; unknown
/// members are named in one WARN and dropped. Changes are written at the end of the frame that made them
/// (atomically); a folder that cannot be written warns once and the settings live on in memory.
/// </summary>
public sealed class SettingsStore : IFrameSystem
{
    /// <summary>The settings file's name in its folder.</summary>
    public const string FileName = "settings.json";

    private const string BindingsMember = "bindings";
    private readonly EngineLog _log;
    private readonly string _source;
    private int _writtenVersion;
    private bool _writeFailed;

    /// <summary>Reads the settings at <paramref name="path"/>; with no path they live in memory only.</summary>
    public SettingsStore(EngineLog log, string? path)
    {
        _log = log;
        FilePath = path;
        _source = path ?? "settings";
        Values = new PlayerSettings();
        if (path is not null)
        {
            Load(path);
        }

        _writtenVersion = Values.Version;
    }

    private SettingsStore(EngineLog log, string source, string text)
    {
        _log = log;
        _source = source;
        Values = new PlayerSettings();
        Parse(System.Text.Encoding.UTF8.GetBytes(text), null);
        _writtenVersion = Values.Version;
    }

    /// <summary>
    /// Settings that live in memory only, read from <paramref name="text"/> (as <see cref="PlayedText"/> writes it;
    /// empty gives the defaults): a replay's. <paramref name="source"/> names them in a WARN.
    /// </summary>
    public static SettingsStore InMemory(EngineLog log, string source, string text) => new(log, source, text.Length == 0 ? "{}" : text);

    /// <summary>The file read and written; null for settings in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The live settings.</summary>
    public PlayerSettings Values { get; }

    /// <summary>True once a write failed: the settings then live in memory for the rest of the run.</summary>
    public bool InMemoryOnly => _writeFailed || FilePath is null;

    /// <summary>Registers the store as a service and its writer at the end of every frame (and of the run).</summary>
    public void Register(GameRuntime runtime)
    {
        runtime.SetService(this);
        runtime.AddSystem(FrameStage.EndOfFrame, this, order: 10);
    }

    /// <summary>Writes the settings when they changed since the last write.</summary>
    public void Step(GameRuntime runtime) => Flush();

    /// <summary>Writes the settings now when they changed (nothing when the folder cannot be written).</summary>
    public void Flush()
    {
        if (FilePath is null || _writeFailed || Values.Version == _writtenVersion)
        {
            return;
        }

        _writtenVersion = Values.Version;
        try
        {
            AtomicFile.Write(FilePath, Serialize(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Warn($"settings: {FilePath} cannot be written ({e.Message}); settings are kept in memory for this run");
        }
    }

    /// <summary>The settings as the file holds them (indented JSON, UTF-8).</summary>
    public static byte[] Serialize(PlayerSettings values) => Serialize(values, SettingsSchema.All, indented: true);

    /// <summary>The settings that change play (<see cref="SettingsSchema.Played"/>) and the rebound actions, as one line of JSON: what a recording keeps.</summary>
    public static string PlayedText(PlayerSettings values) => System.Text.Encoding.UTF8.GetString(Serialize(values, SettingsSchema.Played, indented: false));

    private static byte[] Serialize(PlayerSettings values, IReadOnlyList<Setting> settings, bool indented)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            json.WriteStartObject();
            foreach (var s in settings)
            {
                var v = values.Get(s);
                switch (s.Kind)
                {
                    case SettingKind.Toggle:
                        json.WriteBoolean(s.Key, v >= 0.5);
                        break;
                    case SettingKind.Choice:
                        json.WriteString(s.Key, s.Choices[(int)v]);
                        break;
                    default:
                        json.WriteNumber(s.Key, Math.Round(v, 4));
                        break;
                }
            }

            json.WriteStartObject(BindingsMember);
            foreach (var (action, inputs) in values.Bindings.OrderBy(b => b.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(action);
                WriteNames(json, "keys", inputs.Keys);
                WriteNames(json, "pad", inputs.Pad);
                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteNames(Utf8JsonWriter json, string name, IReadOnlyList<string> names)
    {
        json.WriteStartArray(name);
        foreach (var n in names)
        {
            json.WriteStringValue(n);
        }

        json.WriteEndArray();
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            _log.Info($"settings: no {path} yet; the defaults apply");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: a file that cannot be read now may be readable next time.
            _writeFailed = true;
            _log.Warn($"settings: {path} cannot be read ({e.Message}); the defaults apply and nothing is written over it");
            return;
        }

        Parse(bytes, path);
    }

    // path: the file the bytes came from, set aside when they are not an object; null for settings in memory.
    private void Parse(byte[] bytes, string? path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            SetAside(path, $"not JSON: {e.Message}");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
                return;
            }

            var unknown = new List<string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Name == BindingsMember)
                {
                    ReadBindings(member.Value);
                    continue;
                }

                var setting = SettingsSchema.Find(member.Name);
                if (setting is null)
                {
                    unknown.Add(member.Name);
                    continue;
                }

                Take(setting, member.Value);
            }

            if (unknown.Count > 0)
            {
                _log.Warn($"settings: {_source}: unknown members ignored: {string.Join(", ", unknown)}");
            }
        }
    }

    private void Take(Setting setting, JsonElement value)
    {
        double? read = setting.Kind switch
        {
            SettingKind.Toggle => value.ValueKind switch { JsonValueKind.True => 1, JsonValueKind.False => 0, _ => null },
            SettingKind.Choice => value.ValueKind == JsonValueKind.String && IndexOf(setting.Choices, value.GetString()!) is var i and >= 0 ? i : null,
            _ => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
        };

        if (read is null)
        {
            var wanted = setting.Kind switch
            {
                SettingKind.Toggle => "true or false",
                SettingKind.Choice => "one of " + string.Join(", ", setting.Choices),
                _ => $"a number from {Text(setting.Min)} to {Text(setting.Max)}",
            };
            _log.Warn($"settings: {_source}: {setting.Key}: {Shown(value)} is not {wanted}; the default {setting.Show(setting.Default)} applies");
            return;
        }

        var kept = Values.Set(setting, read.Value);
        if (kept != read.Value)
        {
            _log.Warn($"settings: {_source}: {setting.Key}: {Text(read.Value)} is outside {Text(setting.Min)} to {Text(setting.Max)}; {Text(kept)} is used");
        }
    }

    private void ReadBindings(JsonElement bindings)
    {
        if (bindings.ValueKind != JsonValueKind.Object)
        {
            _log.Warn($"settings: {_source}: {BindingsMember}: {Shown(bindings)} is not an object of actions; the control table's inputs apply");
            return;
        }

        foreach (var action in bindings.EnumerateObject())
        {
            var keys = Names(action.Value, "keys", out var keysOk);
            var pad = Names(action.Value, "pad", out var padOk);
            var badKey = keys.FirstOrDefault(k => !Enum.TryParse<Key>(k, out var key) || key is Key.None or Key.Count);
            var badPad = pad.FirstOrDefault(p => !(Enum.TryParse<PadButton>(p, out var b) && b != PadButton.Count) && !Enum.TryParse<PadAxis>(p, out _));
            if (action.Value.ValueKind != JsonValueKind.Object || !keysOk || !padOk || badKey is not null || badPad is not null)
            {
                var why = badKey is not null ? $"no key '{badKey}'" : badPad is not null ? $"no pad input '{badPad}'" : "needs \"keys\" and \"pad\" lists of names";
                _log.Warn($"settings: {_source}: {BindingsMember}.{action.Name}: {why}; the control table's inputs apply");
                continue;
            }

            Values.Rebind(action.Name, new BindingOverride(keys, pad));
        }
    }

    private static string[] Names(JsonElement entry, string member, out bool ok)
    {
        ok = false;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return Array.Empty<string>();
        }

        var names = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                return Array.Empty<string>();
            }

            names.Add(item.GetString()!);
        }

        ok = true;
        return names.ToArray();
    }

    private void SetAside(string? path, string problem)
    {
        if (path is null)
        {
            _log.Warn($"settings: {_source} are {problem}; the defaults apply");
            return;
        }

        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            _log.Warn($"settings: {path} is {problem}; kept as {aside}, the defaults apply");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is written over a file that could not be kept.
            _writeFailed = true;
            _log.Warn($"settings: {path} is {problem} and cannot be moved aside ({e.Message}); the defaults apply in memory");
        }
    }

    private static int IndexOf(IReadOnlyList<string> choices, string name)
    {
        for (var i = 0; i < choices.Count; i++)
        {
            if (string.Equals(choices[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static string Text(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
