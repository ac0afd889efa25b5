using Broadside.Platform.Audio;
using Broadside.Platform.Storage;

namespace Broadside.Services;

/// <summary>
/// The one audio manager of the run: a music channel that loops one clip and an effects channel of
/// overlapping one-shots, both on its own object, behind three switches. The master switch gates every play
/// request and is kept in the preference store; the music and effects switches silence their channel.
/// Reach it through <see cref="Singleton{T}.Instance"/>.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The preference key of the master switch, stored as "True" or "False".</summary>
    public const string SettingsKey = "sounds_settings_key";

    /// <summary>The clip <see cref="Play"/> starts; none unless a scene or <see cref="DefaultBGClip"/> sets one.</summary>
    public AudioClip? _defaultBGClip;

    private bool _soundEnabled = true;
    private bool _effectEnabled = true;
    private bool _musicEnabled = true;
    private AudioChannel? _BGAudioSource;
    private AudioChannel? _FGAudioSource;

    /// <summary>The music switch; writing it also switches the music channel.</summary>
    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            ApplyChannels();
        }
    }

    /// <summary>The effects switch; writing it also switches the effects channel.</summary>
    public bool EffectsEnabled
    {
        get => _effectEnabled;
        set
        {
            _effectEnabled = value;
            ApplyChannels();
        }
    }

    /// <summary>The master switch; writing it also switches both channels. Not stored until <see cref="PersistSetting"/>.</summary>
    public bool EnableSounds
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            ApplyChannels();
        }
    }

    /// <summary>The default background clip.</summary>
    public AudioClip? DefaultBGClip
    {
        get => _defaultBGClip;
        set => _defaultBGClip = value;
    }

    /// <summary>The music channel (live once the manager is created).</summary>
    internal AudioChannel? MusicChannel => _BGAudioSource;

    /// <summary>The effects channel (live once the manager is created).</summary>
    internal AudioChannel? EffectsChannel => _FGAudioSource;

    /// <summary>Plays <paramref name="_clip"/> once over whatever the effects channel plays; ignored with the master switch off or no clip.</summary>
    public void PlayEffect(AudioClip? _clip)
    {
        if (_soundEnabled && _clip is not null && _FGAudioSource is not null)
        {
            _FGAudioSource.PlayOneShot(_clip);
        }
    }

    /// <summary>Makes <paramref name="_clip"/> the looping music, from its beginning; ignored with the master switch off or no clip.</summary>
    public void PlayBackgroundMusic(AudioClip? _clip)
    {
        if (_soundEnabled && _clip is not null && _BGAudioSource is not null)
        {
            _BGAudioSource.Play(_clip);
        }
    }

    /// <summary>Starts the default background clip as the looping music.</summary>
    public void Play()
    {
        if (_defaultBGClip is null)
        {
            Log.Warn("Default Audio Clip is required for SoundManager ");
            return;
        }

        PlayBackgroundMusic(_defaultBGClip);
    }

    /// <summary>Master switch off.</summary>
    public void Pause() => EnableSounds = false;

    /// <summary>Master switch on.</summary>
    public void Resume() => EnableSounds = true;

    /// <summary>Stores the master switch under "sounds_settings_key" and writes the preference store out.</summary>
    public void PersistSetting()
    {
        var prefs = Runtime.GetService<PreferenceStore>();
        if (prefs is null)
        {
            Log.Error("SoundManager: no preference store; the sound setting is not kept");
            return;
        }

        prefs.SetString(SettingsKey, _soundEnabled ? "True" : "False");
        prefs.Flush();
    }

    protected override void OnCreate()
    {
        _FGAudioSource = Owner.Add(new AudioChannel(AudioChannelKind.Effects));
        _BGAudioSource = Owner.Add(new AudioChannel(AudioChannelKind.Music));
        _soundEnabled = ReadMasterSwitch();
        ApplyChannels();
    }

    private bool ReadMasterSwitch()
    {
        var prefs = Runtime.GetService<PreferenceStore>();
        if (prefs is null)
        {
            return _soundEnabled;
        }

        var text = prefs.GetString(SettingsKey, _soundEnabled ? "True" : "False");
        if (string.Equals(text, "True", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (string.Equals(text, "False", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        Log.Warn($"SoundManager: '{SettingsKey}' holds '{text}', neither True nor False; sound stays on");
        return true;
    }

    // A channel sounds only while the master switch and its own switch are both on: switching the master
    // back on must not revive a channel its own switch silenced, and a channel switched on while the master
    // is off must stay silent.
    private void ApplyChannels()
    {
        if (_BGAudioSource is not null)
        {
            _BGAudioSource.Enabled = _soundEnabled && _musicEnabled;
        }

        if (_FGAudioSource is not null)
        {
            _FGAudioSource.Enabled = _soundEnabled && _effectEnabled;
        }
    }
}
