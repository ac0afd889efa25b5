using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Audio;

/// <summary>
/// The audio service: one backend (a device or silence), the global pause, and the per-frame feeding of
/// streams. Channels reach it through the runtime. A backend that throws is replaced by silence with one
/// error line, so audio can never take the game down.
/// </summary>
public sealed class AudioOutput : IFrameSystem, IDisposable
{
    /// <summary>Opens a device backend, or gives null and the reason.</summary>
    internal delegate AudioBackend? DeviceOpener(out string? problem);

    /// <summary>Runs late in the frame, after the game has made its play requests.</summary>
    public const int FrameOrder = 1000;

    private readonly EngineLog _log;
    private AudioBackend _backend;
    private bool _paused;
    private int _nextOwner;
    private bool _registered;

    /// <summary>Wraps <paramref name="backend"/>; the output owns it from now on.</summary>
    public AudioOutput(EngineLog log, AudioBackend backend)
    {
        _log = log;
        _backend = backend;
    }

    /// <summary>The backend in use ("raylib" or "silent").</summary>
    public string BackendName => _backend.Name;

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => _backend.HasDevice;

    /// <summary>What was asked to play, device or not.</summary>
    public AudioRecord Record => _backend.Record;

    /// <summary>One-shots sounding now (or held by the pause).</summary>
    public int PlayingEffects => Call(static b => b.PlayingEffects, 0);

    /// <summary>The global pause: holds every loop and one-shot; requests made meanwhile sound on release.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            try
            {
                _backend.SetPaused(value);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    /// <summary>An output that never opens a device.</summary>
    public static AudioOutput Silent(EngineLog log) => new(log, new SilentAudioBackend());

    /// <summary>
    /// Opens a device through <paramref name="open"/> (the window host hands in the device's own, tests one that
    /// fails); when none opens, logs one warning and plays silently.
    /// </summary>
    internal static AudioOutput OpenDevice(EngineLog log, DeviceOpener open)
    {
        AudioBackend? device;
        string? problem;
        try
        {
            device = open(out problem);
        }
        catch (Exception e)
        {
            device = null;
            problem = $"{e.GetType().Name}: {e.Message}";
        }

        if (device is null)
        {
            log.Warn($"audio: no audio device ({problem}); the game runs without sound");
            return Silent(log);
        }

        log.Info("audio: playback device open");
        return new AudioOutput(log, device);
    }

    /// <summary>
    /// The output registered with <paramref name="runtime"/>; when there is none, a silent one is
    /// registered (with one line) so sound requests still work and are recorded.
    /// </summary>
    public static AudioOutput For(GameRuntime runtime)
    {
        var output = runtime.GetService<AudioOutput>();
        if (output is not null)
        {
            return output;
        }

        runtime.Log.Info("audio: no audio output registered; using a silent one");
        output = Silent(runtime.Log);
        output.Register(runtime);
        return output;
    }

    /// <summary>Registers this output as the runtime's audio service and its per-frame system.</summary>
    public void Register(GameRuntime runtime)
    {
        runtime.SetService(this);
        if (!_registered)
        {
            _registered = true;
            runtime.AddSystem(FrameStage.LateFrame, this, FrameOrder);
        }
    }

    /// <summary>Feeds the streams once per frame, in real time (the game's time scale does not slow sound).</summary>
    public void Step(GameRuntime runtime)
    {
        try
        {
            _backend.Update(runtime.Clock.UnscaledDelta);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Closes the device and releases what was loaded.</summary>
    public void Dispose()
    {
        try
        {
            _backend.Dispose();
        }
        catch (Exception e)
        {
            _log.Error($"audio: closing the {_backend.Name} backend failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A fresh owner id for a channel.</summary>
    internal int NewOwner() => ++_nextOwner;

    internal void StartLoop(int owner, AudioClip clip)
    {
        try
        {
            _backend.StartLoop(owner, clip);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal void StopLoop(int owner)
    {
        try
        {
            _backend.StopLoop(owner);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal void PlayOnce(int owner, AudioClip clip)
    {
        try
        {
            _backend.PlayOnce(owner, clip);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal void StopOnce(int owner)
    {
        try
        {
            _backend.StopOnce(owner);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal bool IsLoopPlaying(int owner)
    {
        try
        {
            return _backend.IsLoopPlaying(owner);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    internal float LoopPosition(int owner)
    {
        try
        {
            return _backend.LoopPosition(owner);
        }
        catch (Exception e)
        {
            Fail(e);
            return 0f;
        }
    }

    private T Call<T>(Func<AudioBackend, T> read, T fallback)
    {
        try
        {
            return read(_backend);
        }
        catch (Exception e)
        {
            Fail(e);
            return fallback;
        }
    }

    /// <summary>Drops a failing backend for silence, keeping the record and the pause. The failed request is lost.</summary>
    private void Fail(Exception e)
    {
        if (_backend is SilentAudioBackend)
        {
            _log.Error($"audio: the silent backend failed: {e.GetType().Name}: {e.Message}");
            return;
        }

        _log.Error($"audio: the {_backend.Name} backend failed ({e.GetType().Name}: {e.Message}); continuing without sound");
        var failed = _backend;
        _backend = new SilentAudioBackend(failed.Record);
        _backend.SetPaused(_paused);
        try
        {
            failed.Dispose();
        }
        catch (Exception)
        {
            // Already failing; the silent backend carries on.
        }
    }
}
