using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Replay;

/// <summary>
/// Plays a recording into a runtime built from the recorded options: the input queue takes the recorded events in
/// place of live ones, the hosts take the recorded time steps, a headless host lays the UI out at the recorded
/// window sizes as the window's drawer did, and pointers meet the layout the recorded host gave them. At the end of
/// each frame where the recording holds a state hash the state is hashed and compared: the first difference is a
/// drift, logged with its frame and second, and the run stops. After the recorded last frame the run quits;
/// <see cref="Finish"/> compares the end and gives the exit code.
/// </summary>
public sealed class ReplayPlayer : IInputPlayer, IFrameTimeSource
{
    /// <summary>The exit code of a replay that drifted from its recording.</summary>
    public const int ExitDrift = 4;

    private readonly GameRuntime _runtime;
    private readonly ReplayRecording _recording;
    private readonly StateHasher _hasher;
    private readonly string _assembly;
    private int _event;
    private int _delta;
    private int _size;
    private int _analog;
    private int _hash;
    private float _seconds = 1f / 60f;
    private Vector2 _viewport = RenderWorld.DefaultViewport;
    private (bool Pad, Vector2 Left, Vector2 Right, float LeftTrigger, float RightTrigger) _pad;

    private ReplayPlayer(GameRuntime runtime, ReplayRecording recording, string assembly)
    {
        _runtime = runtime;
        _recording = recording;
        _assembly = assembly;
        _hasher = StateHasher.Of(runtime);
    }

    /// <summary>The first drift found, as logged; null while the replay matches.</summary>
    public string? Drift { get; private set; }

    /// <summary>State hashes compared so far (all matched unless <see cref="Drift"/> is set).</summary>
    public int HashesChecked { get; private set; }

    /// <summary>
    /// Plays <paramref name="recording"/> into <paramref name="runtime"/> (call before the first frame);
    /// <paramref name="inWindow"/> when the window host drives it. <paramref name="assembly"/> is this build's
    /// compile id, named in a drift report when the recording's differs.
    /// </summary>
    public static ReplayPlayer Start(GameRuntime runtime, ReplayRecording recording, bool inWindow, string assembly)
    {
        var player = new ReplayPlayer(runtime, recording, assembly);
        runtime.RequireService<InputState>().Queue.Player = player;
        runtime.SetService<IFrameTimeSource>(player);
        runtime.SetService(player);
        if (runtime.GetService<UiSystem>() is { } ui)
        {
            ui.PointersMeetDrawnPass = !recording.Header.Headless;
        }

        if (!inWindow)
        {
            runtime.AddSystem(FrameStage.Input, new FrameStart(player), int.MinValue);
            if (!recording.Header.Headless)
            {
                runtime.AddSystem(FrameStage.Render, new DrawnLayout(player), 100);
            }
        }

        runtime.AddSystem(FrameStage.EndOfFrame, new FrameEnd(player), int.MaxValue);
        return player;
    }

    /// <summary>Adds the recorded events of the frame being run.</summary>
    public void TakeEvents(List<InputEvent> into)
    {
        var frame = _runtime.Clock.Frame;
        var events = _recording.Events;
        while (_event < events.Count && events[_event].Frame <= frame)
        {
            if (events[_event].Frame == frame)
            {
                into.Add(events[_event].Event);
            }

            _event++;
        }
    }

    /// <summary>Sets the recorded analog state of the frame being run.</summary>
    public void TakeAnalog(InputFrame state)
    {
        var frame = _runtime.Clock.Frame;
        var analog = _recording.Analog;
        while (_analog < analog.Count && analog[_analog].Frame <= frame)
        {
            var a = analog[_analog++];
            _pad = (a.Pad, a.Left, a.Right, a.LeftTrigger, a.RightTrigger);
        }

        state.PadConnected = _pad.Pad;
        state.LeftStick = _pad.Left;
        state.RightStick = _pad.Right;
        state.LeftTrigger = _pad.LeftTrigger;
        state.RightTrigger = _pad.RightTrigger;
    }

    /// <summary>The recorded step of the next frame.</summary>
    public float NextFrameSeconds(float hostSeconds)
    {
        var next = _runtime.Clock.Frame + 1;
        var deltas = _recording.Deltas;
        while (_delta < deltas.Count && deltas[_delta].Frame <= next)
        {
            _seconds = deltas[_delta++].Seconds;
        }

        return _seconds;
    }

    /// <summary>
    /// After the run shut down: compares the frames run and the final state with the recording's end, logs the
    /// outcome in one line and returns the exit code (0 when the replay ended as recorded, <see cref="ExitDrift"/> when not).
    /// </summary>
    public int Finish()
    {
        var log = _runtime.Log;
        var frames = _runtime.Clock.Frame;
        if (Drift is not null)
        {
            return ExitDrift;
        }

        if (_recording.IsCut)
        {
            if (frames >= _recording.Frames)
            {
                log.Info($"replay: played to frame {_recording.Frames}, where the recording was cut at its size bound; {HashesChecked} state hashes matched");
                return 0;
            }

            return Drifted($"replay: drift: the run ended at frame {frames}, before frame {_recording.Frames} where the recording was cut");
        }

        if (frames < _recording.Frames && !_runtime.QuitRequested)
        {
            // Nothing asked to quit: the replay's window was closed.
            log.Info($"replay: stopped at frame {frames} of {_recording.Frames}, the window closed; {HashesChecked} state hashes matched");
            return 0;
        }

        if (frames != _recording.Frames)
        {
            return Drifted($"replay: drift: the run ended at frame {frames}, the recorded run at frame {_recording.Frames}");
        }

        if (_hasher.Compute() != _recording.FinalHash)
        {
            return Drifted($"replay: drift at the end (frame {frames}): the state after the run differs from the recorded run's");
        }

        log.Info($"replay: ended as recorded at frame {frames}; {HashesChecked} state hashes matched");
        return 0;
    }

    private int Drifted(string message)
    {
        Drift = message + CompileNote();
        _runtime.Log.Error(Drift);
        return ExitDrift;
    }

    private string CompileNote() => _recording.Header.Assembly == _assembly ? ""
        : $" (recorded by another compile of this version: {_recording.Header.Assembly}, this one {_assembly})";

    private void StartFrame()
    {
        var frame = _runtime.Clock.Frame;
        var sizes = _recording.Sizes;
        while (_size < sizes.Count && sizes[_size].Frame <= frame)
        {
            _viewport = sizes[_size++].Size;
        }

        if (_runtime.GetService<RenderWorld>() is { } world)
        {
            world.Viewport = _viewport;
        }
    }

    private void LayOutAsDrawn()
    {
        _runtime.GetService<UiSystem>()?.LayOutAsDrawn(_viewport);
        if (_runtime.GetService<LocalAdService>() is { } ads)
        {
            ads.Viewport = _viewport;
        }
    }

    private void EndFrame()
    {
        var frame = _runtime.Clock.Frame;
        var hashes = _recording.Hashes;
        while (Drift is null && _hash < hashes.Count && hashes[_hash].Frame <= frame)
        {
            var (at, second, hash) = hashes[_hash++];
            if (at != frame)
            {
                continue;
            }

            if (_hasher.Compute() != hash)
            {
                Drifted($"replay: drift at frame {frame} (second {second}): the state differs from the recorded run's");
                _runtime.RequestQuit();
                return;
            }

            HashesChecked++;
        }

        if (frame >= _recording.Frames)
        {
            _runtime.RequestQuit();
        }
    }

    private sealed class FrameStart(ReplayPlayer player) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => player.StartFrame();
    }

    private sealed class DrawnLayout(ReplayPlayer player) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => player.LayOutAsDrawn();
    }

    private sealed class FrameEnd(ReplayPlayer player) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => player.EndFrame();
    }
}
