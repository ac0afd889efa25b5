namespace Broadside.Platform.Settings;

/// <summary>
/// The player's settings: one value per <see cref="SettingsSchema"/> entry (always in range) and the rebound
/// actions. Typed readers give each value in the unit its user wants (volumes as 0..1 gains, the frame cap in
/// frames per second). Every change bumps <see cref="Version"/>, by which readers and the file writer notice it.
/// </summary>
public sealed class PlayerSettings
{
    private readonly double[] _values;
    private readonly Dictionary<string, BindingOverride> _bindings = new(StringComparer.Ordinal);

    /// <summary>Every setting at its default, nothing rebound.</summary>
    public PlayerSettings()
    {
        _values = SettingsSchema.All.Select(s => s.Default).ToArray();
    }

    /// <summary>Counts changes; a reader that saw this number has seen every value.</summary>
    public int Version { get; private set; }

    /// <summary>The value of <paramref name="setting"/> (a toggle as 0 or 1, a choice as its index).</summary>
    public double Get(Setting setting) => _values[SettingsSchema.IndexOf(setting)];

    /// <summary>Sets <paramref name="setting"/>, brought into its range; returns the value kept.</summary>
    public double Set(Setting setting, double value)
    {
        var i = SettingsSchema.IndexOf(setting);
        var v = setting.Clamp(value);
        if (_values[i] != v)
        {
            _values[i] = v;
            Version++;
        }

        return v;
    }

    /// <summary>True when the toggle <paramref name="setting"/> is on.</summary>
    public bool IsOn(Setting setting) => Get(setting) >= 0.5;

    /// <summary>The choice index of <paramref name="setting"/>.</summary>
    public int Choice(Setting setting) => (int)Get(setting);

    /// <summary>Master volume as a gain from 0 to 1.</summary>
    public float MasterGain => (float)(Get(SettingsSchema.MasterVolume) / 100.0);

    /// <summary>Music volume as a gain from 0 to 1.</summary>
    public float MusicGain => (float)(Get(SettingsSchema.MusicVolume) / 100.0);

    /// <summary>Effects volume as a gain from 0 to 1.</summary>
    public float EffectsGain => (float)(Get(SettingsSchema.EffectsVolume) / 100.0);

    /// <summary>The share of a stick's travel that reads as centred.</summary>
    public float PadDeadZone => (float)Get(SettingsSchema.PadDeadZone);

    /// <summary>The mouse orbit's turn per pixel as a multiple of the usual, negative when inverted.</summary>
    public float OrbitFactor => (float)(Get(SettingsSchema.MouseSensitivity) / 100.0) * (IsOn(SettingsSchema.InvertOrbit) ? -1f : 1f);

    /// <summary>The UI scale as a factor (1 = the screens' own size).</summary>
    public float UiScale => (float)(Get(SettingsSchema.UiScale) / 100.0);

    /// <summary>Camera shake as a factor from 0 to 1.</summary>
    public float ShakeFactor => (float)(Get(SettingsSchema.ScreenShake) / 100.0);

    /// <summary>Flashes are to be kept soft.</summary>
    public bool ReduceFlashes => IsOn(SettingsSchema.ReduceFlashes);

    /// <summary>The frame-rate cap in frames per second; 0 is none.</summary>
    public int FrameCap => SettingsSchema.FrameCaps[Choice(SettingsSchema.FrameCap)];

    /// <summary>The windowed size in pixels.</summary>
    public (int Width, int Height) WindowSize => SettingsSchema.WindowSizes[Choice(SettingsSchema.WindowSize)];

    /// <summary>Every rebound action and its inputs.</summary>
    public IReadOnlyDictionary<string, BindingOverride> Bindings => _bindings;

    /// <summary>Keeps the player's own inputs for <paramref name="action"/>.</summary>
    public void Rebind(string action, BindingOverride inputs)
    {
        _bindings[action] = inputs;
        Version++;
    }

    /// <summary>Forgets every rebound action (the table's own inputs apply again).</summary>
    public void ClearBindings()
    {
        if (_bindings.Count > 0)
        {
            _bindings.Clear();
            Version++;
        }
    }
}
