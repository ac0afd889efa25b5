using System.Globalization;
using System.Text;
using System.Text.Json;
using Broadside.Platform.Log;

namespace Broadside.Platform.Storage;

/// <summary>
/// The key-value preference store: integer and string values kept in one JSON object in a file.
/// Every change is written out at once, atomically, so a crash or a kill loses nothing that was set;
/// the previous good file is kept as a backup. Without a path it lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _writeFailing;

    /// <summary>A store kept in the file at <paramref name="path"/>, or in memory only when null; loads the file at once.</summary>
    public PreferenceStore(EngineLog log, string? path = null)
    {
        _log = log;
        FilePath = path;
        if (path is not null)
        {
            Load();
        }
    }

    /// <summary>The file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The previous good file, kept beside the store's file.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>True while the last write failed and the values live only in memory.</summary>
    public bool HasUnwrittenChanges { get; private set; }

    /// <summary>How many times the file was written; benchmarks and tests read it.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Every key stored.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>True when the key is stored.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer stored under the key, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : fallback;

    /// <summary>The string stored under the key, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    /// <summary>Stores an integer under the key.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is long l && l == value)
        {
            return;
        }

        _values[key] = (long)value;
        Changed();
    }

    /// <summary>Stores a string under the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = value;
        Changed();
    }

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>Writes the store out now if anything is still unwritten.</summary>
    public void Flush()
    {
        if (HasUnwrittenChanges)
        {
            Write();
        }
    }

    /// <summary>The file's text as it would be written.</summary>
    public string Serialize() => Encoding.UTF8.GetString(SerializeBytes());

    private void Changed()
    {
        HasUnwrittenChanges = true;
        if (FilePath is not null)
        {
            Write();
        }
    }

    private byte[] SerializeBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is long l)
                {
                    w.WriteNumber(key, l);
                }
                else
                {
                    w.WriteString(key, (string)value);
                }
            }

            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Write()
    {
        if (FilePath is null)
        {
            HasUnwrittenChanges = false;
            return;
        }

        try
        {
            AtomicFile.Write(FilePath, SerializeBytes(), BackupPath);
            WriteCount++;
            HasUnwrittenChanges = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences: {FilePath} written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged once per failing stretch; the values stay in memory and the next change retries.
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Error($"preferences: cannot write {FilePath} ({e.Message}); keeping changes in memory and retrying on the next change");
            }
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (TryRead(path, out var error))
        {
            return;
        }

        if (error is not null)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                _log.Error($"preferences: {path} cannot be read ({error}); moved aside as {aside}, loading the backup");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"preferences: {path} cannot be read ({error}) nor moved aside ({e.Message}); loading the backup");
            }
        }

        _values.Clear();
        var backup = BackupPath!;
        if (TryRead(backup, out var backupError))
        {
            _log.Info($"preferences: loaded the backup {backup}");
            HasUnwrittenChanges = true;
            Write();
            return;
        }

        _values.Clear();
        if (backupError is not null)
        {
            _log.Error($"preferences: the backup {backup} cannot be read either ({backupError}); starting empty");
        }
    }

    /// <summary>True when read; false with a null error when the file is absent.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }

            var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Number when member.Value.TryGetInt64(out var l):
                        parsed[member.Name] = l;
                        break;
                    case JsonValueKind.String:
                        parsed[member.Name] = member.Value.GetString()!;
                        break;
                    default:
                        _log.Warn($"preferences: ignoring '{member.Name}' in {path}: not an integer or a string");
                        break;
                }
            }

            foreach (var (k, v) in parsed)
            {
                _values[k] = v;
            }

            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}
