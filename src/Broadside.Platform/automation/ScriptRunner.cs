using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Automation;

/// <summary>
/// Plays a plain-text automation script on the unscaled game clock, one command per line:
/// <c>wait SECONDS</c>, <c>click PATH</c>, <c>press HANDLER [ARG]</c>, <c>tap X Y</c>, <c>key NAME [SECONDS]</c>,
/// <c>screenshot FILE</c>, <c>dump FILE</c>, <c>quit</c>. A '#' at the start of a line or of a word starts a
/// comment that runs to the end of the line; blank lines are skipped. A bad line logs an ERROR naming its
/// number (a long one cut short) and the rest still runs. Stepped in the input stage before
/// <see cref="InputState"/>, so what it injects is seen in the same frame.
/// </summary>
public sealed class ScriptRunner : IFrameSystem
{
    private readonly List<(int Line, string[] Words)> _commands = new();
    private readonly InputState _input;
    private readonly List<SceneObject> _buttons = new();
    private int _next;
    private double _waitUntil = double.NegativeInfinity;
    private bool _releasePending;
    private Vector2 _releaseAt;

    /// <summary>A runner of the script <paramref name="lines"/> that feeds <paramref name="input"/>.</summary>
    public ScriptRunner(IEnumerable<string> lines, InputState input)
    {
        _input = input;
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var words = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var comment = Array.FindIndex(words, w => w.StartsWith('#'));
            if (comment >= 0)
            {
                words = words[..comment];
            }

            if (words.Length > 0)
            {
                _commands.Add((n, words));
            }
        }
    }

    /// <summary>Reads a script file (a regular file only); null (and a message) when it cannot be read.</summary>
    public static ScriptRunner? FromFile(string path, InputState input, out string? error)
    {
        if (!Storage.TextFiles.TryRead(path, out var text, out var problem))
        {
            error = problem;
            return null;
        }

        error = null;
        return new ScriptRunner(text.ReplaceLineEndings("\n").Split('\n'), input);
    }

    /// <summary>The most of a bad line an error shows.</summary>
    public const int ShownLineLimit = 200;

    /// <summary>Part of a line as an error shows it: whole when short, else its start, an ellipsis and its length.</summary>
    private static string Cut(string text) =>
        text.Length <= ShownLineLimit ? text : $"{text.AsSpan(0, ShownLineLimit)}... ({text.Length} characters)";

    /// <summary>Part of a line in quotes as an error shows it, the length of a long one after the quotes.</summary>
    private static string Quoted(string text) =>
        text.Length <= ShownLineLimit ? $"'{text}'" : $"'{text.AsSpan(0, ShownLineLimit)}...' ({text.Length} characters)";

    /// <summary>True once every command ran and no press is still held.</summary>
    public bool Finished => _next >= _commands.Count && !_releasePending;

    /// <summary>Runs the commands that fell due this frame.</summary>
    public void Step(GameRuntime runtime)
    {
        if (_releasePending)
        {
            _input.InjectRelease(_releaseAt);
            _releasePending = false;
            return;
        }

        // Several instant commands may run in one frame; a wait or a click ends the frame's work.
        while (_next < _commands.Count && runtime.Clock.UnscaledTime >= _waitUntil)
        {
            var (line, words) = _commands[_next++];
            try
            {
                if (Run(runtime, line, words))
                {
                    return;
                }
            }
            catch (Exception e)
            {
                runtime.Log.Error($"script line {line}: {Cut(string.Join(' ', words))}: {e.Message}");
            }
        }
    }

    /// <summary>Runs one command; true when the script must yield to the next frame.</summary>
    private bool Run(GameRuntime runtime, int line, string[] words)
    {
        var log = runtime.Log;
        var surface = runtime.GetService<IAutomationSurface>();
        switch (words[0].ToLowerInvariant())
        {
            case "wait" when words.Length == 2 && TryNumber(words[1], out var seconds) && seconds >= 0:
                _waitUntil = runtime.Clock.UnscaledTime + seconds;
                return true;

            case "click" when words.Length >= 2:
            {
                var path = string.Join(' ', words, 1, words.Length - 1);
                var target = runtime.FindPath(path);
                if (target is null)
                {
                    log.Error($"script line {line}: click: no object at {Quoted(path)}");
                    return false;
                }

                if (!target.ShownInHierarchy)
                {
                    log.Error($"script line {line}: click: {Quoted(path)} is hidden");
                    return false;
                }

                if (surface is null || !surface.TryLocate(target, out var at))
                {
                    log.Error($"script line {line}: click: {Quoted(path)} cannot be located on screen");
                    return false;
                }

                return Click(at);
            }

            case "press" when words.Length is 2 or 3:
            {
                var arg = words.Length == 3 ? words[2] : null;
                _buttons.Clear();
                surface?.FindButtons(words[1], arg, _buttons);
                if (_buttons.Count != 1)
                {
                    var what = Cut(arg is null ? words[1] : $"{words[1]} {arg}");
                    log.Error($"script line {line}: press: {(_buttons.Count == 0 ? "no" : _buttons.Count.ToString(CultureInfo.InvariantCulture))} shown buttons bound to {what}");
                    return false;
                }

                if (surface is null || !surface.TryLocate(_buttons[0], out var at))
                {
                    log.Error($"script line {line}: press: '{_buttons[0].Path}' cannot be located on screen");
                    return false;
                }

                return Click(at);
            }

            case "tap" when words.Length == 3 && TryNumber(words[1], out var x) && TryNumber(words[2], out var y):
            {
                var reference = new Vector2((float)x, (float)y);
                var at = surface?.ReferenceToWindow(reference) ?? reference;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
                {
                    break; // a number too large for a place on the screen
                }

                return Click(at);
            }

            case "key" when words.Length is 2 or 3 && KeyNames.TryGetValue(words[1], out var key):
            {
                double hold = 0;
                if (words.Length == 3 && (!TryNumber(words[2], out hold) || hold < 0))
                {
                    break;
                }

                // Held at least one frame; the script goes on while the key is down.
                var until = runtime.Clock.UnscaledTime + Math.Max(hold, 1e-6);
                _input.InjectKey(key, until);
                return false;
            }

            case "screenshot" when words.Length >= 2:
            {
                var file = string.Join(' ', words, 1, words.Length - 1);
                if (surface is null || !surface.TryScreenshot(file))
                {
                    log.Warn($"script line {line}: screenshot {Cut(file)}: no window to capture");
                    return false;
                }

                // The capture is taken when this frame has been drawn: later commands wait for the next
                // frame so they cannot change what the picture shows.
                return true;
            }

            case "dump" when words.Length >= 2:
                Dump(runtime, string.Join(' ', words, 1, words.Length - 1), line);
                return false;

            case "quit" when words.Length == 1:
                runtime.RequestQuit();
                _next = _commands.Count;
                return true;
        }

        log.Error($"script line {line}: cannot understand {Quoted(string.Join(' ', words))}");
        return false;
    }

    // Keys by name only: a number is not a key name, even when it happens to be one's value.
    private static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is not Key.None and not Key.Count)
            {
                names[key.ToString()] = key;
            }
        }

        return names;
    }

    private bool Click(Vector2 at)
    {
        _input.InjectPress(at);
        _releaseAt = at;
        _releasePending = true;
        return true;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Writes the live hierarchy as a JSON array, one object per scene object, to a regular file only.</summary>
    public static void Dump(GameRuntime runtime, string file, int line = 0)
    {
        // A FIFO in the file's place would hold the frame (and the quit signals) until something read it; a device
        // like /dev/zero takes everything written. Neither is written to.
        if (Storage.RegularFile.SpecialKind(file) is { } kind)
        {
            runtime.Log.Error($"script line {line}: dump {Cut(file)}: {kind}, not a regular file; nothing written");
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var stream = new FileStream(file, FileMode.Create, FileAccess.Write);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartArray();
            runtime.Visit(o =>
            {
                w.WriteStartObject();
                w.WriteString("path", o.Path);
                w.WriteString("tag", o.Tag);
                w.WriteBoolean("shown", o.ShownInHierarchy);
                w.WriteStartArray("behaviours");
                foreach (var b in o.Behaviours)
                {
                    if (!b.IsRemoved)
                    {
                        w.WriteStringValue(b.GetType().Name);
                    }
                }

                w.WriteEndArray();
                var p = o.Position;
                w.WriteStartArray("position");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteNumberValue(p.Z);
                w.WriteEndArray();
                w.WriteEndObject();
            });
            w.WriteEndArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"script line {line}: dump {Cut(file)}: {e.Message}");
        }
    }
}
