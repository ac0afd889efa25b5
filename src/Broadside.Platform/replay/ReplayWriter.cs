using System.Globalization;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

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
    private int _checked;
    private long _flushed;
    private ulong _check = 0xcbf29ce484222325UL;

    public ReplayWriter(EngineLog log) => _log = log;

    /// <summary>Bytes written so far (buffered ones included).</summary>
    public long Written => _flushed + _length;

    /// <summary>True while at least one file takes the recording.</summary>
    public bool HasFiles => _files.Count > 0;

    /// <summary>Opens <paramref name="path"/> for the recording; false with the reason when it cannot be made.</summary>
    public bool Open(string path, out string error)
    {
        try
        {
            _files.Add((path, new FileStream(path, PrivateFiles.Options(FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0))));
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
            Room(1);
            _buffer[_length++] = (byte)text[i];
        }
    }

    public void Char(char c)
    {
        Room(1);
        _buffer[_length++] = (byte)c;
    }

    public void Space() => Char(' ');

    public void EndLine() => Char('\n');

    // Numbers are formatted straight into the buffer.
    public void Number(long value)
    {
        Room(24);
        value.TryFormat(_buffer.AsSpan(_length), out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>A number by its bits, in hexadecimal: exact, and far quicker to write than its shortest decimal.</summary>
    public void Bits(float value)
    {
        Room(8);
        ((uint)BitConverter.SingleToInt32Bits(value)).TryFormat(_buffer.AsSpan(_length), out var n, "x8", CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>A number by its bits, in hexadecimal.</summary>
    public void Bits(double value) => Hex((ulong)BitConverter.DoubleToInt64Bits(value));

    public void Hex(ulong value)
    {
        Room(16);
        value.TryFormat(_buffer.AsSpan(_length), out var n, "x16", CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>The checksum of every byte written so far.</summary>
    public ulong Checksum
    {
        get
        {
            Fold();
            return _check;
        }
    }

    /// <summary>Hands the buffered bytes to every open file.</summary>
    public void Flush()
    {
        if (_length == 0)
        {
            return;
        }

        Fold();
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

        _flushed += _length;
        _length = 0;
        _checked = 0;
    }

    public void Dispose()
    {
        Flush();
        for (var i = _files.Count - 1; i >= 0; i--)
        {
            Close(i);
        }
    }

    private void Room(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Flush();
        }
    }

    // The checksum takes in the bytes buffered since it last looked.
    private void Fold()
    {
        var h = _check;
        for (var i = _checked; i < _length; i++)
        {
            h = (h ^ _buffer[i]) * Prime;
        }

        _check = h;
        _checked = _length;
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
