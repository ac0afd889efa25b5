/*
 * Plays clips through raylib, keeping one set of overlapping voices per clip for one-shots and one
 * stream per owner for loops. TryOpen must bring the device up before an instance exists, and
 * Update then has to run regularly so that playing streams do not run dry. Voices and streams are
 * loaded on first use and kept for reuse until Dispose, though a loop slot drops its stream when
 * its owner switches clip. Pausing freezes what is sounding and defers one-shots asked for
 * meanwhile, and the flags kept per voice tell the resume which of the two to do.
 */
using System.Runtime.InteropServices;
using Broadside.Platform.Audio;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// Sound through the window library's audio device. One-shots: each clip is loaded once as a sound plus
/// aliases that share its data, so up to <see cref="AudioBackend.VoicesPerClip"/> copies overlap.
/// Loops: a music stream over an in-memory WAV held in native memory, fed every frame.
/// </summary>
internal sealed unsafe class DeviceAudioBackend : AudioBackend
{
    /// <summary>
    /// Keyed by reference, so two clips with equal samples get separate voices. A clip that failed
    /// to load keeps its entry too, which stops it being loaded again on each play.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, LoopSlot> _loops = new();
    /// <summary>
    /// Rises by one with each one-shot started; the stamp it leaves in a voice's Order shows which
    /// voice is oldest.
    /// </summary>
    private long _starts;
    private bool _disposed;

    private DeviceAudioBackend(AudioRecord? record)
        : base(record)
    {
    }

    /// <inheritdoc />
    public override string Name => "raylib";

    /// <inheritdoc />
    public override bool HasDevice => true;

    /// <summary>Opens the default playback device; null with the reason when none opens.</summary>
    public static DeviceAudioBackend? TryOpen(AudioRecord? record, out string? problem)
    {
        // The native library is bound on the first call into it, so a missing or mismatched one
        // surfaces here as an exception rather than as a device that is not ready.
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                // A failed start cleans up after itself; closing now would only log a second warning.
                problem = "the playback device did not initialise";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the native audio library cannot be loaded ({e.Message})";
            return null;
        }

        problem = null;
        return new DeviceAudioBackend(record);
    }

    /// <inheritdoc />
    public override int PlayingEffects
    {
        get
        {
            // Counts through Busy, so one-shots frozen or deferred by a pause are included.
            var n = 0;
            foreach (var v in _sounds.Values)
            {
                for (var i = 0; i < v.Sounds.Length; i++)
                {
                    if (v.Busy(i))
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }

    /// <inheritdoc />
    public override bool IsLoopPlaying(int owner) => _loops.TryGetValue(owner, out var s) && s.Playing;

    /// <inheritdoc />
    public override float LoopPosition(int owner) =>
        _loops.TryGetValue(owner, out var s) && s.Playing && s.Valid ? Raylib.GetMusicTimePlayed(s.Music) : 0f;

    /// <inheritdoc />
    public override void StopOnce(int owner)
    {
        // One owner may have voices under several clips, so all are searched. Clearing Held and
        // Pending matters during a pause: otherwise the resume would bring the stopped sound back.
        foreach (var v in _sounds.Values)
        {
            for (var i = 0; i < v.Sounds.Length; i++)
            {
                if (v.Owner[i] == owner)
                {
                    Raylib.StopSound(v.Sounds[i]);
                    v.Held[i] = false;
                    v.Pending[i] = false;
                    v.Owner[i] = 0;
                }
            }
        }
    }

    /// <inheritdoc />
    public override void Update(float deltaSeconds)
    {
        foreach (var s in _loops.Values)
        {
            // A paused stream is not fed; its position stays put until the resume.
            if (s.Playing && s.Valid && !Paused)
            {
                Raylib.UpdateMusicStream(s.Music);
            }
        }
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Streams and sounds are unloaded while the device is still open, because they depend on
        // it; closing comes last.
        foreach (var s in _loops.Values)
        {
            s.Unload();
        }

        _loops.Clear();
        foreach (var v in _sounds.Values)
        {
            v.Unload();
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <inheritdoc />
    protected override void OnStartLoop(int owner, AudioClip clip)
    {
        if (!_loops.TryGetValue(owner, out var slot))
        {
            slot = new LoopSlot();
            _loops[owner] = slot;
        }

        // A slot keeps its clip even when loading failed, so restarting the same bad clip does not
        // encode it again. Another clip replaces the stream, and the old one is unloaded first to
        // release its native buffer.
        if (!ReferenceEquals(slot.Clip, clip))
        {
            slot.Unload();
            slot.Load(clip);
        }
        else if (slot.Valid)
        {
            // Stopping rewinds the stream, so the next play starts from the beginning.
            Raylib.StopMusicStream(slot.Music);
        }

        // Set even when the stream is invalid: the loop then counts as playing, silently, with its
        // position reported as 0.
        slot.Playing = true;
        if (slot.Valid)
        {
            Raylib.PlayMusicStream(slot.Music);
            // Started and frozen at once, so the resume in OnPausedChanged can treat it like a
            // loop that was already running.
            if (Paused)
            {
                Raylib.PauseMusicStream(slot.Music);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnStopLoop(int owner)
    {
        if (_loops.TryGetValue(owner, out var slot) && slot.Playing)
        {
            // The stream stays loaded, so starting the same clip again only rewinds it.
            slot.Playing = false;
            if (slot.Valid)
            {
                Raylib.StopMusicStream(slot.Music);
            }
        }
    }

    /// <inheritdoc />
    protected override bool OnPlayOnce(int owner, AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var v))
        {
            v = ClipVoices.Load(clip);
            _sounds[clip] = v;
        }

        if (!v.Valid)
        {
            return false;
        }

        // Takes the first free voice, else the one with the lowest Order. With all busy and orders
        // 7, 5, 6, the pick moves from index 0 to index 1 and stays there, since 6 is not below 5.
        var pick = 0;
        for (var i = 0; i < v.Sounds.Length; i++)
        {
            if (!v.Busy(i))
            {
                pick = i;
                break;
            }

            if (v.Order[i] < v.Order[pick])
            {
                pick = i;
            }
        }

        // Normally true only when no voice was free; the result tells the caller that an older
        // one-shot was cut off to make room.
        var cut = v.Busy(pick);
        if (cut)
        {
            Raylib.StopSound(v.Sounds[pick]);
        }

        v.Owner[pick] = owner;
        v.Order[pick] = ++_starts;
        v.Held[pick] = false;
        // During a pause the voice is only reserved; OnPausedChanged plays it from the start on
        // resume.
        v.Pending[pick] = Paused;
        if (!Paused)
        {
            Raylib.PlaySound(v.Sounds[pick]);
        }

        return cut;
    }

    /// <inheritdoc />
    protected override void OnPausedChanged(bool paused)
    {
        foreach (var s in _loops.Values)
        {
            if (s.Playing && s.Valid)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(s.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(s.Music);
                }
            }
        }

        foreach (var v in _sounds.Values)
        {
            for (var i = 0; i < v.Sounds.Length; i++)
            {
                if (paused)
                {
                    // Only voices sounding now are marked, so finished ones stay silent on resume.
                    // A second pause leaves earlier marks alone, as a paused sound does not report
                    // as playing.
                    if (Raylib.IsSoundPlaying(v.Sounds[i]))
                    {
                        Raylib.PauseSound(v.Sounds[i]);
                        v.Held[i] = true;
                    }
                }
                else if (v.Held[i])
                {
                    v.Held[i] = false;
                    Raylib.ResumeSound(v.Sounds[i]);
                }
                else if (v.Pending[i])
                {
                    v.Pending[i] = false;
                    Raylib.PlaySound(v.Sounds[i]);
                }
            }
        }
    }

    /// <summary>
    /// Parallel arrays in which one index is one voice. Voice 0 holds the sample data and the
    /// others are aliases of it. After a failed load the arrays stay empty, so loops over them do
    /// nothing.
    /// </summary>
    private sealed class ClipVoices
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public int[] Owner = Array.Empty<int>();
        public long[] Order = Array.Empty<long>();
        public bool[] Held = Array.Empty<bool>();
        public bool[] Pending = Array.Empty<bool>();
        public bool Valid;

        /// <summary>
        /// Held and Pending are tested as well because raylib reports neither kind as playing, and
        /// a new one-shot would otherwise take their voice.
        /// </summary>
        public bool Busy(int i) => Held[i] || Pending[i] || Raylib.IsSoundPlaying(Sounds[i]);

        public static ClipVoices Load(AudioClip clip)
        {
            var v = new ClipVoices();
            Sound source;
            // The samples are copied and converted to the device format while loading, so pinning for
            // the call is enough.
            fixed (float* data = clip.Buffer)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = AudioClip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                source = Raylib.LoadSoundFromWave(wave);
            }

            if (!Raylib.IsSoundValid(source))
            {
                return v;
            }

            v.Sounds = new Sound[VoicesPerClip];
            v.Sounds[0] = source;
            for (var i = 1; i < VoicesPerClip; i++)
            {
                v.Sounds[i] = Raylib.LoadSoundAlias(source);
            }

            v.Owner = new int[VoicesPerClip];
            v.Order = new long[VoicesPerClip];
            v.Held = new bool[VoicesPerClip];
            v.Pending = new bool[VoicesPerClip];
            v.Valid = true;
            return v;
        }

        public void Unload()
        {
            if (!Valid)
            {
                return;
            }

            Valid = false;
            // Aliases go before voice 0, whose unloading frees the samples they share.
            for (var i = Sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(Sounds[i]);
            }

            Raylib.UnloadSound(Sounds[0]);
        }
    }

    /// <summary>
    /// Owns one stream and the native buffer behind it. Load overwrites both without freeing them,
    /// so a used slot must go through Unload first.
    /// </summary>
    private sealed class LoopSlot
    {
        public AudioClip? Clip;
        public Music Music;
        public bool Valid;
        public bool Playing;
        private byte* _data;

        public void Load(AudioClip clip)
        {
            Clip = clip;
            var wav = WavFile.Encode(clip);
            // The stream keeps reading the buffer it was given, so it lives in native memory (a managed
            // array could move) until the stream is unloaded.
            _data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_data, wav.Length));
            // The zero-terminated extension tells raylib which decoder to use, as there is no file
            // name to go by.
            sbyte* fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            Music = Raylib.LoadMusicStreamFromMemory(fileType, _data, wav.Length);
            Valid = Raylib.IsMusicValid(Music);
            if (!Valid)
            {
                NativeMemory.Free(_data);
                _data = null;
                return;
            }

            Music.Looping = true;
        }

        public void Unload()
        {
            // The stream goes before the buffer it reads from. Both tests fail on a new slot or
            // after a failed load, so calling this then frees nothing twice.
            if (Valid)
            {
                Raylib.StopMusicStream(Music);
                Raylib.UnloadMusicStream(Music);
                Valid = false;
            }

            if (_data is not null)
            {
                NativeMemory.Free(_data);
                _data = null;
            }

            Clip = null;
            Playing = false;
        }
    }
}
