using System.Text.Json;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Content;

/// <summary>
/// The game's data files: the built-in <c>content/</c> folder, with an optional overlay folder (<c>--content</c>)
/// whose files take the place of the built-in ones of the same relative path. Each file is read once per run.
/// A file that fails to load is named, with its field, in one ERROR; a faulty overlay file gives way to the
/// built-in one, and a faulty built-in file to the caller's defaults.
/// </summary>
public sealed class ContentFiles
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly EngineLog _log;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ContentFiles(string builtInDir, string? overlayDir, EngineLog log)
    {
        BuiltInDir = builtInDir;
        OverlayDir = string.IsNullOrEmpty(overlayDir) ? null : overlayDir;
        _log = log;
    }

    /// <summary>The shipped content folder.</summary>
    public string BuiltInDir { get; }

    /// <summary>The folder laid over it, or null.</summary>
    public string? OverlayDir { get; }

    /// <summary>Where load faults are written.</summary>
    public EngineLog Log => _log;

    /// <summary>The built-in file of a relative path.</summary>
    public string BuiltInPath(string relative) => System.IO.Path.Combine(BuiltInDir, relative);

    /// <summary>The file a relative path reads: the overlay's when it has one, else the built-in one.</summary>
    public string Resolve(string relative)
    {
        if (OverlayDir is not null)
        {
            var over = System.IO.Path.Combine(OverlayDir, relative);
            if (TextFiles.Exists(over))
            {
                return over;
            }
        }

        return BuiltInPath(relative);
    }

    /// <summary>
    /// Reads a JSON data file with <paramref name="read"/>, which throws <see cref="ContentFault"/> for a bad field.
    /// Read once per run; later calls give the same object.
    /// </summary>
    public T Load<T>(string relative, Func<JsonElement, T> read, Func<T> defaults)
        where T : class
    {
        if (_loaded.TryGetValue(relative, out var cached) && cached is T same)
        {
            return same;
        }

        var builtIn = BuiltInPath(relative);
        var path = Resolve(relative);
        T? result = null;
        if (!string.Equals(path, builtIn, StringComparison.Ordinal))
        {
            if (TryRead(path, read, out result, out var fault))
            {
                _log.Info($"content: {relative} from {path}");
            }
            else
            {
                _log.Error($"{path}: {fault}; the built-in {relative} is used");
            }
        }

        if (result is null)
        {
            if (!TryRead(builtIn, read, out result, out var fault))
            {
                _log.Error($"{builtIn}: {fault}; built-in defaults are used");
                result = defaults();
            }
        }

        _loaded[relative] = result!;
        return result!;
    }

    /// <summary>
    /// A value made once per run from the data file at <paramref name="relative"/>, for files whose reader does its
    /// own logging (later calls give the same object).
    /// </summary>
    public T Remember<T>(string relative, Func<T> make)
        where T : class
    {
        if (_loaded.TryGetValue(relative, out var cached) && cached is T same)
        {
            return same;
        }

        var made = make();
        _loaded[relative] = made;
        return made;
    }

    /// <summary>Every fault of one file, each as a line <c>path: field: problem</c>; empty when it loads cleanly.</summary>
    public static IReadOnlyList<string> Faults<T>(string path, Func<JsonElement, T> read)
        where T : class
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            return new[] { $"{path}: cannot be read ({error})" };
        }

        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            read(doc.RootElement);
            return Array.Empty<string>();
        }
        catch (JsonException e)
        {
            return new[] { $"{path}: not valid JSON ({e.Message})" };
        }
        catch (ContentFault e)
        {
            return e.All.Select(f => $"{path}: {f.Message}").ToArray();
        }
    }

    /// <summary>
    /// One WARN per run for a content fault the game plays on with a sound fallback: a later call with the same
    /// message (another battle, another visit of a screen) writes nothing.
    /// </summary>
    public void WarnOnce(string message)
    {
        if (_warned.Add(message))
        {
            _log.Warn(message);
        }
    }

    /// <summary>Reads and checks one file without logging or caching: the fault text, or null when it loads.</summary>
    public static bool TryRead<T>(string path, Func<JsonElement, T> read, out T? result, out string fault)
        where T : class
    {
        result = null;
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            fault = $"cannot be read ({error})";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            result = read(doc.RootElement);
            fault = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            fault = $"not valid JSON ({e.Message})";
        }
        catch (ContentFault e)
        {
            fault = e.Summary();
        }

        return false;
    }
}
