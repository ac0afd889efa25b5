using System.Globalization;
using Broadside.Platform.Log;

namespace Broadside.Platform.Replay;

/// <summary>
/// Writes a recording's lines into a reused buffer and hands it to the open files when asked (once a second) or full,
/// keeping the running checksum and the size bound. A file that fails to take its bytes is dropped with one warning.
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    private const ulong Prime = 0x100000001b3UL;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly List<(string Path, FileStream Stream)> _files = new();
    private readonly EngineLog _log;
    private int _length;
    private ulong _check = 0xcbf29ce484222325UL;

    public ReplayWriter(EngineLog log) => _log = log;

    /// <summary>Bytes written so far (buffered ones included).</summary>
    public long Written { get; private set; }

    /// <summary>True while at least one file takes the recording.</summary>
    public bool HasFiles => _files.Count > 0;

    /// <summary>Opens <paramref name="path"/> for the recording; false with the reason when it cannot be made.</summary>
    public bool Open(string path, out string error)
    {
        try
        {
            _files.Add((path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)));
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Room left under the bound, counting a line of <paramref name="reserve"/> bytes still to come.</summary>
    public bool Fits(int lineBytes, int reserve) => Written + lineBytes + reserve <= ReplayHeader.MaxBytes;

    /// <summary>Writes ASCII text (every line of a recording is ASCII: free text goes in base64).</summary>
    public void Text(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            Byte((byte)text[i]);
        }
    }

    public void Byte(byte b)
    {
        if (_length == _buffer.Length)
        {
            Flush();
        }

        _buffer[_length++] = b;
        _check = (_check ^ b) * Prime;
        Written++;
    }

    public void Char(char c) => Byte((byte)c);

    public void Space() => Byte((byte)' ');

    public void EndLine() => Byte((byte)'\n');

    public void Number(long value)
    {
        Span<byte> digits = stackalloc byte[24];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        Bytes(digits[..n]);
    }

    public void Number(float value)
    {
        Span<byte> digits = stackalloc byte[32];
        value.TryFormat(digits, out var n, "R", CultureInfo.InvariantCulture);
        Bytes(digits[..n]);
    }

    public void Number(double value)
    {
        Span<byte> digits = stackalloc byte[40];
        value.TryFormat(digits, out var n, "R", CultureInfo.InvariantCulture);
        Bytes(digits[..n]);
    }

    public void Hex(ulong value)
    {
        Span<byte> digits = stackalloc byte[16];
        value.TryFormat(digits, out var n, "x16", CultureInfo.InvariantCulture);
        Bytes(digits[..n]);
    }

    /// <summary>The checksum of every byte written so far.</summary>
    public ulong Checksum => _check;

    /// <summary>Hands the buffered bytes to every open file.</summary>
    public void Flush()
    {
        if (_length == 0)
        {
            return;
        }

        for (var i = _files.Count - 1; i >= 0; i--)
        {
            try
            {
                _files[i].Stream.Write(_buffer, 0, _length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"replay: writing {_files[i].Path} failed ({e.Message}); that recording stops here");
                Close(i);
            }
        }

        _length = 0;
    }

    public void Dispose()
    {
        Flush();
        for (var i = _files.Count - 1; i >= 0; i--)
        {
            Close(i);
        }
    }

    private void Bytes(ReadOnlySpan<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            Byte(bytes[i]);
        }
    }

    private void Close(int i)
    {
        try
        {
            _files[i].Stream.Dispose();
        }
        catch (IOException)
        {
            // Closing what could not be written: nothing more to lose.
        }

        _files.RemoveAt(i);
    }
}
