using System.Runtime.CompilerServices;

namespace Broadside.Platform.Log;

/// <summary>
/// A log message written as an interpolated string (<c>Log.Warn($"navigation: '{name}' is stuck ...")</c>), put
/// together in a buffer the thread keeps for its messages rather than in a new string: the parts are formatted as
/// string interpolation formats them, so the line reads word for word the same, and a line logged frame after frame
/// allocates nothing. (A shared pool would do too, but it hands its arrays back to the collector after a full
/// collection, and the next line would allocate again.)
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    [ThreadStatic]
    private static char[]? t_buffer;

    private char[] _chars;
    private int _length;

    /// <summary>Starts a message of <paramref name="literalLength"/> literal characters and <paramref name="formattedCount"/> holes.</summary>
    public LogText(int literalLength, int formattedCount)
    {
        // A message made while another is (a value whose text logs) takes a buffer of its own.
        _chars = t_buffer ?? new char[Math.Max(literalLength + (formattedCount * 11), 256)];
        t_buffer = null;
        _length = 0;
        Reserve(literalLength + (formattedCount * 11));
    }

    /// <summary>The message so far.</summary>
    public readonly ReadOnlySpan<char> Text => new(_chars, 0, _length);

    /// <summary>Appends a literal part.</summary>
    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    /// <summary>Appends a text.</summary>
    public void AppendFormatted(string? value) => AppendFormatted((value ?? string.Empty).AsSpan());

    /// <summary>Appends characters.</summary>
    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    /// <summary>Appends a text padded to <paramref name="alignment"/> (left-aligned when negative).</summary>
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendFormatted<string?>(value, alignment, format);

    /// <summary>Appends a value of no type of its own (a conditional with a null arm, say).</summary>
    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    /// <summary>Appends a value as interpolation formats it (its span form where it has one, else its text).</summary>
    public void AppendFormatted<T>(T value) => AppendFormatted(value, 0, null);

    /// <summary>Appends a value in <paramref name="format"/>.</summary>
    public void AppendFormatted<T>(T value, string? format) => AppendFormatted(value, 0, format);

    /// <summary>Appends a value padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    /// <summary>Appends a value in <paramref name="format"/>, padded to <paramref name="alignment"/> (left-aligned when negative).</summary>
    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        // The numbers a line most often holds, passed on without a box even where the code is not optimised.
        if (typeof(T) == typeof(float))
        {
            AppendSpanFormattable(Unsafe.As<T, float>(ref value), alignment, format);
            return;
        }

        if (typeof(T) == typeof(int))
        {
            AppendSpanFormattable(Unsafe.As<T, int>(ref value), alignment, format);
            return;
        }

        if (typeof(T) == typeof(double))
        {
            AppendSpanFormattable(Unsafe.As<T, double>(ref value), alignment, format);
            return;
        }

        if (typeof(T) == typeof(long))
        {
            AppendSpanFormattable(Unsafe.As<T, long>(ref value), alignment, format);
            return;
        }

        if (value is ISpanFormattable)
        {
            // The optimised code tests and calls any other value type without boxing it.
            AppendSpanFormattable((ISpanFormattable)value, alignment, format);
            return;
        }

        var start = _length;
        AppendFormatted((value is IFormattable f ? f.ToString(format, null) : value?.ToString()).AsSpan());
        Pad(start, alignment);
    }

    /// <summary>Gives the buffer back to the thread for its next message; the message is empty after it.</summary>
    public void Release()
    {
        if (_chars.Length > (t_buffer?.Length ?? 0))
        {
            t_buffer = _chars;
        }

        _chars = [];
        _length = 0;
    }

    /// <summary>The message as a string (for a sink that keeps it).</summary>
    public override readonly string ToString() => Text.ToString();

    // A constrained call: no box, optimised or not.
    private void AppendSpanFormattable<TValue>(TValue value, int alignment, string? format)
        where TValue : ISpanFormattable
    {
        var start = _length;
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, null))
        {
            Grow(_chars.Length * 2);
        }

        _length += written;
        Pad(start, alignment);
    }

    private void Pad(int start, int alignment)
    {
        var written = _length - start;
        var width = Math.Abs(alignment);
        if (written >= width)
        {
            return;
        }

        var pad = width - written;
        Reserve(pad);
        if (alignment > 0)
        {
            _chars.AsSpan(start, written).CopyTo(_chars.AsSpan(start + pad));
            _chars.AsSpan(start, pad).Fill(' ');
        }
        else
        {
            _chars.AsSpan(_length, pad).Fill(' ');
        }

        _length += pad;
    }

    private void Reserve(int more)
    {
        if (_length + more > _chars.Length)
        {
            Grow(Math.Max(_length + more, _chars.Length * 2));
        }
    }

    private void Grow(int size)
    {
        var grown = new char[size];
        _chars.AsSpan(0, _length).CopyTo(grown);
        _chars = grown;
    }
}
