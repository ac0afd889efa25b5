using System.Buffers;
using System.Text;
using System.Text.Json;
using Broadside.Platform.Log;

namespace Broadside.Platform.Storage;

/// <summary>
/// Appends one JSON object per line to a file. Safe to call from several threads: each line is written whole
/// under a lock and flushed. A failing disk logs one ERROR and the line is dropped; the next line tries again
/// and a later failure after a success logs again.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private bool _failing;

    /// <summary>Creates the writer; nothing touches the disk until the first line.</summary>
    public JsonLinesFile(string path, EngineLog log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>The file the lines go to.</summary>
    public string Path { get; }

    /// <summary>Lines written successfully so far.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Writes one line built by <paramref name="write"/>, which fills a JSON object (the braces are written for it).</summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        lock (_gate)
        {
            _buffer.Clear();
            using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false }))
            {
                json.WriteStartObject();
                write(json, state);
                json.WriteEndObject();
            }

            _buffer.Write("\n"u8);
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
                if (!string.IsNullOrEmpty(dir))
                {
                    PrivateFiles.CreateFolder(dir);
                }

                using var fs = new FileStream(Path, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                fs.Write(_buffer.WrittenSpan);
                fs.Flush();
                LinesWritten++;
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    _failing = true;
                    _log.Error($"{System.IO.Path.GetFileName(Path)} cannot be written ({e.Message}); lines are dropped until the disk recovers");
                }
            }
        }
    }

    /// <summary>The file's lines as text (for tests and tools); empty when it does not exist.</summary>
    public string[] ReadAllLines()
    {
        lock (_gate)
        {
            return File.Exists(Path) ? File.ReadAllLines(Path, Encoding.UTF8) : Array.Empty<string>();
        }
    }
}
