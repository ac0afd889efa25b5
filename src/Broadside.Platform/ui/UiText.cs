namespace Broadside.Platform.Ui;

/// <summary>
/// A text label drawn with a scalable system font at the exact pixel size it needs. Lines break only at '\n'.
/// Decorative by default: it does not catch pointers, so a button's label never blocks its button.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;

    /// <summary>A new text does not block pointers.</summary>
    public UiText()
    {
        RaycastTarget = false;
    }

    // Room for a short label's texts (the drawer's encoding of them) from the start, not at its first draw.
    private const int ShortText = 32;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? string.Empty;
            if (!ReferenceEquals(v, _text) && !string.Equals(v, _text, StringComparison.Ordinal))
            {
                _text = v;
                Version++;
                if (v.Length >= ShortText / 3)
                {
                    // A longer text gets its room where it is set (mostly when the label is built), not where drawn.
                    Utf8Room(System.Text.Encoding.UTF8.GetByteCount(v) + 1);
                }
            }
        }
    }

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Bold or regular face.</summary>
    public bool Bold { get; set; }

    /// <summary>Horizontal placement.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement.</summary>
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>A soft drop shadow under the glyphs when its alpha is above 0.</summary>
    public ColorF ShadowColor { get; set; } = ColorF.Clear;

    /// <summary>Bumped whenever the text changes, so cached measurements know to refresh.</summary>
    internal int Version;

    // The drawer's cache: UTF-8 bytes of the text and its measured size at one pixel size.
    private byte[] _utf8 = new byte[ShortText];
    private int _utf8Version = -1;
    internal int MeasuredVersion = -1;
    internal float MeasuredPixels;
    internal bool MeasuredBold;
    internal System.Numerics.Vector2 Measured;

    /// <summary>
    /// The text as UTF-8 ending in a NUL, for the window library. It is encoded into this label's own buffer,
    /// which grows only when a longer text comes, so a text that changes every frame (a distance, a countdown)
    /// allocates nothing; bytes past the NUL are left over from earlier texts.
    /// </summary>
    internal byte[] Utf8Z()
    {
        if (_utf8Version != Version)
        {
            Utf8Room(System.Text.Encoding.UTF8.GetByteCount(_text) + 1);
            var written = System.Text.Encoding.UTF8.GetBytes(_text, _utf8);
            _utf8[written] = 0;
            _utf8Version = Version;
        }

        return _utf8;
    }

    private void Utf8Room(int length)
    {
        if (_utf8.Length < length)
        {
            _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
        }
    }
}
