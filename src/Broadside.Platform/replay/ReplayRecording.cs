using System.Globalization;
using System.Numerics;
using System.Text;
using Broadside.Platform.Input;

namespace Broadside.Platform.Replay;

/// <summary>
/// A recorded run, read and checked whole. The file is ASCII lines:
/// <code>
/// broadside-replay 1
/// build VERSION / assembly ID / content SHA256 / seed N / host headless|window
/// arg BASE64 (one per command-line word) / prefs BASE64 (the preference store before the first frame)
/// settings BASE64                                   the settings that change play, before the first frame (left out
///                                                   by earlier recordings: the defaults)
/// start
/// e FRAME KIND SOURCE TIME CODE POINTER X Y VALUE   an input event, in the order the frame applied it (numbers that are
///                                                   not whole are written by their bits in hexadecimal: exact, and quick)
/// d FRAME SECONDS                                   the frame's time step, from this frame on (1/60 s until the first)
/// w FRAME WIDTH HEIGHT                              the window size, from this frame on (1280x720 until the first)
/// a FRAME PAD LX LY RX RY LT RT                     the pad's analog state, from this frame on
/// h FRAME SECOND HASH                               the state hash at the end of the frame where a second began
/// end FRAMES HASH quit|crash|cut                    the frames run, the state hash after the run, how it ended
/// check FNV64                                       the checksum of every byte before this line
/// </code>
/// A file with no end, a checksum that does not match or a line that does not parse is refused with one line naming the fault.
/// </summary>
public sealed class ReplayRecording
{
    private ReplayRecording(ReplayHeader header) => Header = header;

    /// <summary>What the recording says about its run.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Frames the run ran (for a cut recording: the last whole frame it holds).</summary>
    public long Frames { get; private set; }

    /// <summary>The state hash after the run shut down (0 when cut).</summary>
    public ulong FinalHash { get; private set; }

    /// <summary>"quit", "crash" or "cut".</summary>
    public string Ending { get; private set; } = "quit";

    /// <summary>True when the size bound cut the recording before the run ended.</summary>
    public bool IsCut => Ending == "cut";

    /// <summary>Input events recorded, in order.</summary>
    public int EventCount => Events.Count;

    /// <summary>State hashes recorded.</summary>
    public int HashCount => Hashes.Count;

    internal List<(long Frame, InputEvent Event)> Events { get; } = new();

    internal List<(long Frame, float Seconds)> Deltas { get; } = new();

    internal List<(long Frame, Vector2 Size)> Sizes { get; } = new();

    internal List<(long Frame, bool Pad, Vector2 Left, Vector2 Right, float LeftTrigger, float RightTrigger)> Analog { get; } = new();

    internal List<(long Frame, long Second, ulong Hash)> Hashes { get; } = new();

    /// <summary>Reads and checks the recording at <paramref name="path"/>; null with a one-line reason when it cannot be used.</summary>
    public static ReplayRecording? Read(string path, out string error)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"replay '{path}': no such file";
                return null;
            }

            if (info.Length > ReplayHeader.MaxBytes + 4096)
            {
                error = $"replay '{path}' is too large for a replay ({info.Length} bytes; a recording holds at most {ReplayHeader.MaxBytes} bytes)";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"replay '{path}' cannot be read ({e.Message})";
            return null;
        }

        return Parse(bytes, $"replay '{path}'", out error);
    }

    /// <summary>Checks and parses a recording's bytes; <paramref name="name"/> starts the error line.</summary>
    public static ReplayRecording? Parse(byte[] bytes, string name, out string error)
    {
        var magic = Encoding.ASCII.GetBytes(ReplayHeader.Magic + " ");
        if (bytes.Length < magic.Length || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            error = $"{name} is not a replay (it does not begin with '{ReplayHeader.Magic}')";
            return null;
        }

        // The check line closes a whole recording; without it the file was cut short.
        var text = Encoding.ASCII.GetString(bytes);
        var checkAt = text.LastIndexOf("\ncheck ", StringComparison.Ordinal);
        if (checkAt < 0 || !text.EndsWith('\n'))
        {
            var lines = text.Split('\n');
            var lastFrame = "its header";
            for (var i = lines.Length - 1; i >= 0; i--)
            {
                var words = lines[i].Split(' ');
                if (words.Length > 1 && words[0].Length == 1 && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                {
                    lastFrame = $"frame {f}";
                    break;
                }
            }

            error = $"{name} is truncated (it stops after {lastFrame} with no end)";
            return null;
        }

        var checkLine = text[(checkAt + 1)..].TrimEnd('\n');
        ulong sum = 0xcbf29ce484222325UL;
        for (var i = 0; i <= checkAt; i++)
        {
            sum = (sum ^ bytes[i]) * 0x100000001b3UL;
        }

        if (checkLine.Split(' ') is not [_, var hex] || !ulong.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var stored) || stored != sum)
        {
            error = $"{name} is corrupt (its checksum does not match its contents)";
            return null;
        }

        try
        {
            return ParseLines(text[..(checkAt + 1)].Split('\n'), name, out error);
        }
        catch (FormatException e)
        {
            error = $"{name} is corrupt ({e.Message})";
            return null;
        }
    }

    private static ReplayRecording? ParseLines(string[] lines, string name, out string error)
    {
        var n = 0;
        string Next(string key)
        {
            var line = n < lines.Length ? lines[n++] : "";
            if (!line.StartsWith(key + " ", StringComparison.Ordinal))
            {
                throw new FormatException($"line {n}: '{key}' expected");
            }

            return line[(key.Length + 1)..];
        }

        var format = Next(ReplayHeader.Magic);
        if (format != ReplayHeader.Format.ToString(CultureInfo.InvariantCulture))
        {
            error = $"{name} is of replay format {format}; this build reads format {ReplayHeader.Format}";
            return null;
        }

        var build = Next("build");
        var assembly = Next("assembly");
        var content = Next("content");
        var seed = Int(Next("seed"), n);
        var host = Next("host");
        if (host is not ("headless" or "window"))
        {
            throw new FormatException($"line {n}: host '{host}'");
        }

        var args = new List<string>();
        while (n < lines.Length && lines[n].StartsWith("arg ", StringComparison.Ordinal))
        {
            args.Add(Base64(Next("arg"), n));
        }

        var prefs = Base64(Next("prefs"), n);
        var settings = n < lines.Length && lines[n].StartsWith("settings ", StringComparison.Ordinal) ? Base64(Next("settings"), n) : "";
        if (n >= lines.Length || lines[n++] != "start")
        {
            throw new FormatException($"line {n}: 'start' expected");
        }

        var r = new ReplayRecording(new ReplayHeader(build, assembly, content, seed, host == "headless", args, prefs, settings));
        long last = 0;
        var ended = false;
        for (; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0 && n == lines.Length - 1)
            {
                break;
            }

            if (ended)
            {
                throw new FormatException($"line {n + 1}: a line after the end");
            }

            var w = line.Split(' ');
            var at = n + 1;
            var frame = w.Length > 1 ? Long(w[1], at) : throw new FormatException($"line {at}: '{line}'");
            if (frame < last && w[0] != "end")
            {
                throw new FormatException($"line {at}: frame {frame} comes after frame {last}");
            }

            last = Math.Max(last, frame);
            switch (w[0])
            {
                case "e" when w.Length == 10:
                    var kind = Int(w[2], at);
                    var source = Int(w[3], at);
                    if (!Enum.IsDefined((InputEventKind)kind) || !Enum.IsDefined((InputSource)source))
                    {
                        throw new FormatException($"line {at}: no such event");
                    }

                    r.Events.Add((frame, new InputEvent((InputEventKind)kind, (InputSource)source, Double(w[4], at), Int(w[5], at), Int(w[6], at),
                        new Vector2(Float(w[7], at), Float(w[8], at)), Float(w[9], at))));
                    break;
                case "d" when w.Length == 3:
                    var dt = Float(w[2], at);
                    if (!(dt >= 0f) || !float.IsFinite(dt))
                    {
                        throw new FormatException($"line {at}: a time step of {w[2]} s");
                    }

                    r.Deltas.Add((frame, dt));
                    break;
                case "w" when w.Length == 4:
                    r.Sizes.Add((frame, new Vector2(Float(w[2], at), Float(w[3], at))));
                    break;
                case "a" when w.Length == 9:
                    r.Analog.Add((frame, Int(w[2], at) != 0, new Vector2(Float(w[3], at), Float(w[4], at)), new Vector2(Float(w[5], at), Float(w[6], at)),
                        Float(w[7], at), Float(w[8], at)));
                    break;
                case "h" when w.Length == 4:
                    r.Hashes.Add((frame, Long(w[2], at), Hex(w[3], at)));
                    break;
                case "end" when w.Length == 4 && w[3] is "quit" or "crash" or "cut":
                    r.Frames = frame;
                    r.FinalHash = Hex(w[2], at);
                    r.Ending = w[3];
                    ended = true;
                    break;
                default:
                    throw new FormatException($"line {at}: '{(line.Length > 60 ? line[..60] + "..." : line)}'");
            }
        }

        if (!ended)
        {
            throw new FormatException("no end line before the checksum");
        }

        error = "";
        return r;
    }

    private static int Int(string s, int line) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"line {line}: '{s}' is not a whole number");

    private static long Long(string s, int line) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"line {line}: '{s}' is not a frame number");

    // Numbers are written by their bits in hexadecimal: 8 digits for a float, 16 for a double.
    private static float Float(string s, int line) =>
        s.Length == 8 && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? BitConverter.Int32BitsToSingle((int)v)
            : throw new FormatException($"line {line}: '{s}' is not a number");

    private static double Double(string s, int line) =>
        s.Length == 16 && ulong.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? BitConverter.Int64BitsToDouble((long)v)
            : throw new FormatException($"line {line}: '{s}' is not a number");

    private static ulong Hex(string s, int line) =>
        s.Length == 16 && ulong.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"line {line}: '{s}' is not a hash");

    private static string Base64(string s, int line)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(s));
        }
        catch (FormatException)
        {
            throw new FormatException($"line {line}: not base64");
        }
    }
}
