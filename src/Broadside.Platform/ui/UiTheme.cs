namespace Broadside.Platform.Ui;

/// <summary>The house colours of the screens: deep blue and teal panels, gold accents, white text.</summary>
public static class UiTheme
{
    /// <summary>Darkest backdrop blue.</summary>
    public static readonly ColorF Abyss = ColorF.FromBytes(8, 22, 40);

    /// <summary>Panel body.</summary>
    public static readonly ColorF Navy = ColorF.FromBytes(16, 42, 72, 235);

    /// <summary>Inner boxes and bar troughs.</summary>
    public static readonly ColorF DeepTeal = ColorF.FromBytes(12, 74, 88);

    /// <summary>Ordinary buttons.</summary>
    public static readonly ColorF Teal = ColorF.FromBytes(22, 128, 140);

    /// <summary>Accents, outlines, the main action.</summary>
    public static readonly ColorF Gold = ColorF.FromBytes(232, 182, 64);

    /// <summary>Pale gold for titles.</summary>
    public static readonly ColorF PaleGold = ColorF.FromBytes(250, 224, 150);

    /// <summary>Text.</summary>
    public static readonly ColorF Text = ColorF.FromBytes(246, 248, 252);

    /// <summary>Soft text shadow.</summary>
    public static readonly ColorF Shadow = ColorF.FromBytes(0, 10, 20, 150);

    /// <summary>Health and success.</summary>
    public static readonly ColorF Green = ColorF.FromBytes(80, 200, 110);

    /// <summary>Danger and damage.</summary>
    public static readonly ColorF Coral = ColorF.FromBytes(226, 84, 70);
}
