namespace Broadside.Platform.Settings;

/// <summary>
/// Every setting the player can change, with its default, range, step and unit, in the order the settings
/// screen shows them. The one place these are written down: the store, the file and the screen all read it.
/// </summary>
public static class SettingsSchema
{
    /// <summary>The sections, in the screen's order.</summary>
    public static readonly IReadOnlyList<string> Sections = new[] { "AUDIO", "CONTROLS", "DISPLAY", "COMFORT", "GAME" };

    /// <summary>The frame-rate caps, in frames per second; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 30, 60, 120, 0 };

    /// <summary>The window sizes offered, in pixels.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (800, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>Master volume, 0 to 100 %.</summary>
    public static readonly Setting MasterVolume = Percent("masterVolume", "AUDIO", "MASTER VOLUME", 100, 0, 100, 5);

    /// <summary>Music volume, 0 to 100 %.</summary>
    public static readonly Setting MusicVolume = Percent("musicVolume", "AUDIO", "MUSIC VOLUME", 100, 0, 100, 5);

    /// <summary>Effects volume, 0 to 100 %.</summary>
    public static readonly Setting EffectsVolume = Percent("effectsVolume", "AUDIO", "EFFECTS VOLUME", 100, 0, 100, 5);

    /// <summary>The orbit camera's mouse drag turns the other way.</summary>
    public static readonly Setting InvertOrbit = Toggle("invertOrbit", "CONTROLS", "INVERT ORBIT", false);

    /// <summary>How far a mouse drag turns the orbit camera, 25 to 300 % of the usual.</summary>
    public static readonly Setting MouseSensitivity = Percent("mouseSensitivity", "CONTROLS", "MOUSE SENSITIVITY", 100, 25, 300, 25);

    /// <summary>The share of a stick's travel that reads as centred, 0.05 to 0.9.</summary>
    public static readonly Setting PadDeadZone = new("padDeadZone", "CONTROLS", "STICK DEAD ZONE", SettingKind.Number, 0.2, 0.05, 0.9, 0.05, string.Empty, Array.Empty<string>());

    /// <summary>Windowed, full screen or a borderless window the size of the monitor.</summary>
    public static readonly Setting WindowMode = Choice("windowMode", "DISPLAY", "WINDOW MODE", 0, "Windowed", "FullScreen", "Borderless");

    /// <summary>The windowed size, one of <see cref="WindowSizes"/>.</summary>
    public static readonly Setting WindowSize = Choice("windowSize", "DISPLAY", "WINDOW SIZE", 1, WindowSizes.Select(s => $"{s.Width}x{s.Height}").ToArray());

    /// <summary>Wait for the display's refresh between frames.</summary>
    public static readonly Setting VSync = Toggle("vsync", "DISPLAY", "V-SYNC", true);

    /// <summary>The frame-rate cap, one of <see cref="FrameCaps"/>.</summary>
    public static readonly Setting FrameCap = Choice("frameCap", "DISPLAY", "FRAME-RATE CAP", 2, "30", "60", "120", "Unlimited");

    /// <summary>The size of text and controls, 75 to 200 % (as far as the window holds the screens).</summary>
    public static readonly Setting UiScale = Percent("uiScale", "DISPLAY", "UI SCALE", 100, 75, 200, 5);

    /// <summary>How hard the camera shakes, 0 to 100 %.</summary>
    public static readonly Setting ScreenShake = Percent("screenShake", "COMFORT", "SCREEN SHAKE", 100, 0, 100, 10);

    /// <summary>Flashes (muzzle, blasts, hit tints) kept soft; read by whatever flashes.</summary>
    public static readonly Setting ReduceFlashes = Toggle("reduceFlashes", "COMFORT", "REDUCE FLASHES", false);

    /// <summary>The on-screen controls: Auto (once the pointer uses them or a touch screen is present), Always, Never.</summary>
    public static readonly Setting OnScreenControls = Choice("onScreenControls", "COMFORT", "ON-SCREEN CONTROLS", 0, "Auto", "Always", "Never");

    /// <summary>Easy, Normal or Hard.</summary>
    public static readonly Setting Difficulty = Choice("difficulty", "GAME", "DIFFICULTY", 1, "Easy", "Normal", "Hard");

    /// <summary>A battle pauses when the window loses focus.</summary>
    public static readonly Setting PauseOnFocusLoss = Toggle("pauseOnFocusLoss", "GAME", "PAUSE WHEN UNFOCUSED", true);

    /// <summary>Every setting, in the screen's order; a setting's index here is its slot in <see cref="PlayerSettings"/>.</summary>
    public static readonly IReadOnlyList<Setting> All = new[]
    {
        MasterVolume, MusicVolume, EffectsVolume,
        InvertOrbit, MouseSensitivity, PadDeadZone,
        WindowMode, WindowSize, VSync, FrameCap, UiScale,
        ScreenShake, ReduceFlashes, OnScreenControls,
        Difficulty, PauseOnFocusLoss,
    };

    /// <summary>
    /// The settings that change how a run plays (what the controls, the pointer's layout, the camera and the battle
    /// read), which a replay must have as the recorded run had them; the volumes and the window's own settings
    /// (mode, size, v-sync, frame cap) are the replaying host's, and the recording holds the time steps and sizes.
    /// </summary>
    public static readonly IReadOnlyList<Setting> Played = All.Where(s => s.Section != "AUDIO" && s != WindowMode && s != WindowSize && s != VSync && s != FrameCap).ToArray();

    /// <summary>The setting stored under <paramref name="key"/>, or null.</summary>
    public static Setting? Find(string key)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Key == key)
            {
                return All[i];
            }
        }

        return null;
    }

    /// <summary>The slot of <paramref name="setting"/> in <see cref="All"/>.</summary>
    public static int IndexOf(Setting setting)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i], setting))
            {
                return i;
            }
        }

        throw new ArgumentException($"'{setting.Key}' is not a setting of the schema", nameof(setting));
    }

    private static Setting Percent(string key, string section, string label, double value, double min, double max, double step) =>
        new(key, section, label, SettingKind.Number, value, min, max, step, "%", Array.Empty<string>());

    private static Setting Toggle(string key, string section, string label, bool on) =>
        new(key, section, label, SettingKind.Toggle, on ? 1 : 0, 0, 1, 1, string.Empty, Array.Empty<string>());

    private static Setting Choice(string key, string section, string label, int index, params string[] choices) =>
        new(key, section, label, SettingKind.Choice, index, 0, choices.Length - 1, 1, string.Empty, choices);
}
