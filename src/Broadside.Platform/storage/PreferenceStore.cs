using System.Globalization;
using System.Text;
using System.Text.Json;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Storage;

/// <summary>
/// The key-value preference store: integer and string values kept in one JSON object in a file.
/// Changes are written out at the end of the frame that made them (once however many there were), at quit
/// and on <see cref="Flush"/>, atomically, so a crash or a kill loses at most the changes of one frame; the
/// previous good file is kept as a backup. A file that is not a store is set aside, never overwritten; a
/// file that cannot be read at all (or is longer than any store, or is a FIFO, a device or a socket) is left
/// alone and the store plays on in memory; such a special file as the backup is left alone and saves go on
/// without one. Values of other kinds than integers and strings are kept as they stand. Without a path it
/// lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    private const string AsideTag = ".corrupt-";

    /// <summary>The longest file read as a store: far more than any store holds, far less than memory.</summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // Which file each loaded value came from, as read, so a reader that cannot use a value can keep that file.
    private readonly Dictionary<string, StoreFile> _origin = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _writeDue;
    private bool _writeFailing;
    private bool _backupFailing;
    private bool _backupTried;
    private bool _primaryLoaded;
    private bool _backupBlocked;
    private string? _unreadable;
    private HashSet<string>? _otherSaid;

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

    /// <summary>Where the previous good file is kept.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>
    /// True when the store has a file but writes nothing to it this run (the file could not be read, or is not
    /// a regular file): every change is kept in memory only.
    /// </summary>
    public bool PlaysInMemory => _unreadable is not null;

    /// <summary>True while some change is not yet on disk (not written yet, or the last write failed).</summary>
    public bool HasUnwrittenChanges { get; private set; }

    /// <summary>How many times the file was written; benchmarks and tests read it.</summary>
    public int WriteCount { get; private set; }

    /// <summary>The keys held now.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>True when a value is held under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under the key, or the fallback when there is none.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (_values.TryGetValue(key, out var v) && v is long l)
        {
            return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        }

        SayOther(key);
        return fallback;
    }

    /// <summary>The string under the key, or the fallback when there is none.</summary>
    public string GetString(string key, string fallback = "")
    {
        if (_values.TryGetValue(key, out var v) && v is string s)
        {
            return s;
        }

        SayOther(key);
        return fallback;
    }

    /// <summary>
    /// The JSON text of a value the file holds under the key that is neither an integer nor a string (an object,
    /// an array, true, null...); null otherwise. Such a value is kept as it is and written back unchanged until
    /// the key is set, so a reader that cannot use it can say so and keep the file it came from.
    /// </summary>
    public string? GetOther(string key) => _values.TryGetValue(key, out var v) && v is OtherValue other ? other.Json : null;

    /// <summary>A value of another kind read as an integer or a string falls back, said once per key.</summary>
    private void SayOther(string key)
    {
        if (_values.TryGetValue(key, out var v) && v is OtherValue && (_otherSaid ??= new(StringComparer.Ordinal)).Add(key))
        {
            var from = _origin.TryGetValue(key, out var origin) ? origin.Path : FilePath;
            _log.Warn($"preferences: '{key}' in {from} is not an integer or a string; using the default");
        }
    }

    /// <summary>Stores an integer; written at the end of the frame.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is long l && l == value)
        {
            return;
        }

        _values[key] = (long)value;
        Changed();
    }

    /// <summary>Stores a string; written at the end of the frame.</summary>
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

    /// <summary>Removes the key; written at the end of the frame.</summary>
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

    /// <summary>
    /// Makes this the runtime's preference service and writes it at the end of every frame that changed it,
    /// and once more when the runtime shuts down.
    /// </summary>
    public void Register(GameRuntime runtime)
    {
        runtime.SetService(this);
        runtime.AddSystem(FrameStage.EndOfFrame, new FrameEndWriter(this));
    }

    /// <summary>
    /// For a reader that cannot use the value under <paramref name="key"/> as the file gave it: keeps a copy
    /// of that file beside the store, named with the time and never overwritten, and when the backup holds
    /// another value for the key, takes that one instead. Returns the copy's path (null when the value did not
    /// come from a file or the copy failed) and the backup's value (null when there is none).
    /// </summary>
    public (string? KeptAs, string? Replacement) SetAside(string key)
    {
        if (!_values.TryGetValue(key, out var current) || !_origin.TryGetValue(key, out var origin)
            || origin.Values is null || !origin.Values.TryGetValue(key, out var loaded) || !Equals(current, loaded))
        {
            return (null, null);
        }

        if (origin.KeptAs is null)
        {
            origin.KeptAs = CopyAside(origin);
        }

        var previous = string.Equals(origin.Path, FilePath, StringComparison.Ordinal) ? TakeOlder(key, current) : null;
        return (origin.KeptAs, previous);
    }

    /// <summary>
    /// For a reader that finds nothing it can use under <paramref name="key"/> in the file loaded at the start
    /// (no value, or one that stands for nothing to it): takes the backup's value instead when the backup holds
    /// another one, and returns it; null when it does not.
    /// </summary>
    public string? TakeBackup(string key)
    {
        if (!_primaryLoaded || (_origin.TryGetValue(key, out var origin) && !string.Equals(origin.Path, FilePath, StringComparison.Ordinal)))
        {
            return null;
        }

        return TakeOlder(key, _values.GetValueOrDefault(key));
    }

    /// <summary>The backup's string under the key, taken as the live value, when it differs from <paramref name="current"/>.</summary>
    private string? TakeOlder(string key, object? current)
    {
        // The older generation is the backup only while nothing has been written since the start.
        if (_backupTried || WriteCount > 0)
        {
            return null;
        }

        _backupTried = true;
        var older = Read(BackupPath!);
        if (older.Problem is not null && older.Bytes is not null)
        {
            var aside = MoveAside(older.Path);
            _log.Error($"preferences: the backup {older.Path} cannot be read ({older.Problem}); {(aside is null ? "left in place" : "moved aside as " + aside)}");
        }

        if (older.Values is null || !older.Values.TryGetValue(key, out var previous) || previous is long || Equals(previous, current))
        {
            return null;
        }

        _values[key] = previous;
        _origin[key] = older;
        Changed();
        return previous as string ?? ((OtherValue)previous).Json;
    }

    /// <summary>The file's text as it would be written.</summary>
    public string Serialize() => Encoding.UTF8.GetString(SerializeBytes());

    private void Changed()
    {
        if (FilePath is null)
        {
            return;
        }

        HasUnwrittenChanges = true;
        _writeDue = true;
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
                else if (value is OtherValue other)
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(other.Json, skipInputValidation: true);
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
        _writeDue = false;
        if (FilePath is null || _unreadable is not null)
        {
            // In memory only: a file that could not be read is never written over (said once, at the start).
            return;
        }

        try
        {
            var backupProblem = AtomicFile.Write(FilePath, SerializeBytes(), _backupBlocked ? null : BackupPath);
            WriteCount++;
            HasUnwrittenChanges = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences: {FilePath} written again");
            }

            if (backupProblem is not null && !_backupFailing)
            {
                _log.Warn($"preferences: the backup {BackupPath} cannot be made ({backupProblem}); {FilePath} is written without it");
            }

            _backupFailing = backupProblem is not null;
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
        AtomicFile.RemoveLeftovers(path);
        var primary = Read(path);
        if (primary.Values is not null)
        {
            Take(primary);
            _primaryLoaded = true;
            BlockSpecialBackup(RegularFile.SpecialKind(BackupPath!));
            return;
        }

        if (primary.Problem is not null && primary.Bytes is null)
        {
            PlayInMemory(primary);
            return;
        }

        var backup = Read(BackupPath!);
        if (primary.Problem is not null)
        {
            var aside = MoveAside(path);
            var next = backup.Values is not null ? "loading the backup" : "starting empty";
            _log.Error(aside is null
                ? $"preferences: {path} cannot be read ({primary.Problem}) nor moved aside; {next}"
                : $"preferences: {path} cannot be read ({primary.Problem}); moved aside as {aside}, {next}");
        }

        if (backup.Values is not null)
        {
            Take(backup);
            _log.Info($"preferences: loaded the backup {backup.Path}");
            Changed();
        }
        else if (backup.SpecialKind is not null)
        {
            BlockSpecialBackup(backup.SpecialKind);
        }
        else if (backup.Problem is not null && backup.Bytes is null)
        {
            PlayInMemory(backup);
        }
        else if (backup.Problem is not null)
        {
            var aside = MoveAside(backup.Path);
            _log.Error($"preferences: the backup {backup.Path} cannot be read either ({backup.Problem}); {(aside is null ? "left in place" : "moved aside as " + aside)}; starting empty");
        }
    }

    private void Take(StoreFile file)
    {
        foreach (var (k, v) in file.Values!)
        {
            _values[k] = v;
            _origin[k] = file;
        }
    }

    /// <summary>
    /// A file that exists but cannot be read now (rights, handles, I/O, a length no store has) is no proof of a
    /// bad store; a FIFO, a device or a socket in its place is no store at all, but not the game's to remove.
    /// </summary>
    private void PlayInMemory(StoreFile file)
    {
        _unreadable = file.Path;
        if (file.SpecialKind is { } kind)
        {
            _log.Error($"preferences: {file.Path} is {kind}, not a regular file; left alone, playing on in memory and writing nothing over it");
            return;
        }

        _log.Warn($"preferences: {file.Path} cannot be read now ({file.Problem}); playing on in memory and writing nothing over it");
    }

    /// <summary>A FIFO, a device or a socket where the backup goes is left alone: saves go on without a backup.</summary>
    private void BlockSpecialBackup(string? kind)
    {
        if (kind is null)
        {
            return;
        }

        _backupBlocked = true;
        _log.Error($"preferences: the backup {BackupPath} is {kind}, not a regular file; left alone, saves go on without a backup");
    }

    /// <summary>Moves a bad file aside under a fresh name; null when it cannot be moved (nothing is then written over it).</summary>
    private string? MoveAside(string path)
    {
        var aside = FreeAsideName();
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable ??= path;
            return null;
        }
    }

    private string? CopyAside(StoreFile file)
    {
        var aside = FreeAsideName();
        try
        {
            AtomicFile.Write(aside, file.Bytes!);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself must then outlive this run: nothing is written over it.
            _unreadable ??= file.Path;
            _log.Warn($"preferences: cannot keep a copy of {file.Path} ({e.Message}); writing nothing over it");
            return null;
        }
    }

    private string FreeAsideName()
    {
        var stem = FilePath + AsideTag + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 1; File.Exists(name) || Directory.Exists(name); n++)
        {
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    /// <summary>
    /// Reads a file: values when it is a store; bytes and a problem when it is not; a problem alone when it cannot
    /// be read (and the kind, for a FIFO, a device or a socket, which is never opened).
    /// </summary>
    private StoreFile Read(string path)
    {
        if (Directory.Exists(path))
        {
            return new StoreFile(path, null, null, null);
        }

        var read = RegularFile.Read(path, MaxFileBytes);
        if (read.Missing)
        {
            return new StoreFile(path, null, null, null);
        }

        if (read.Bytes is not { } bytes)
        {
            return new StoreFile(path, null, null, read.Problem ?? "not a regular file") { SpecialKind = read.SpecialKind };
        }

        // An editor may put a byte-order mark in front; the text after it is what counts.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new StoreFile(path, bytes, null, "not a JSON object");
            }

            var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // Names and strings are decoded here: invalid UTF-8 or a lone surrogate throws, as a bad file.
                var name = member.Name;
                parsed[name] = member.Value.ValueKind switch
                {
                    JsonValueKind.Number when member.Value.TryGetInt64(out var l) => l,
                    JsonValueKind.String => member.Value.GetString()!,

                    // Kept as it stands; whoever reads the key says what it makes of it.
                    _ => new OtherValue(Decoded(member.Value)),
                };
            }

            return new StoreFile(path, bytes, parsed, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return new StoreFile(path, bytes, null, e.Message);
        }
    }

    /// <summary>The JSON text of a value, every string and name in it decoded once so a bad one fails the file.</summary>
    private static string Decoded(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    _ = member.Name;
                    Decoded(member.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    Decoded(item);
                }

                break;
            case JsonValueKind.String:
                _ = value.GetString();
                break;
        }

        return value.GetRawText();
    }

    /// <summary>A value of a kind the store does not read (an object, an array, true, null, a fraction), as its JSON text.</summary>
    private sealed record OtherValue(string Json);

    /// <summary>One file as read: its bytes (null when unreadable), its values (null when not a store) and why not.</summary>
    private sealed class StoreFile
    {
        public StoreFile(string path, byte[]? bytes, Dictionary<string, object>? values, string? problem)
        {
            Path = path;
            Bytes = bytes;
            Values = values;
            Problem = problem;
        }

        public string Path { get; }

        public byte[]? Bytes { get; }

        public Dictionary<string, object>? Values { get; }

        public string? Problem { get; }

        public string? SpecialKind { get; init; }

        public string? KeptAs { get; set; }
    }

    private sealed class FrameEndWriter : IFrameSystem
    {
        private readonly PreferenceStore _store;

        public FrameEndWriter(PreferenceStore store) => _store = store;

        public void Step(GameRuntime runtime)
        {
            if (_store._writeDue)
            {
                _store.Write();
            }
        }
    }
}
