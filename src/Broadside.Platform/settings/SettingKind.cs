namespace Broadside.Platform.Settings;

/// <summary>How a setting is shown and stored: a number on a slider, an on/off switch, or one of a few named choices.</summary>
public enum SettingKind
{
    /// <summary>A number between a least and a most value, stepped by a fixed amount.</summary>
    Number,

    /// <summary>On or off; stored as true or false.</summary>
    Toggle,

    /// <summary>One of a list of names; stored as the name.</summary>
    Choice,
}
