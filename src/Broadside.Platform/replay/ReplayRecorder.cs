using System.Numerics;
using System.Text;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Replay;

/// <summary>
/// Records a run as it plays: the header, then each frame's input events as the input queue applied them, the frame's
/// time step when it changes (every frame in a window), the window size and the pad's analog state when they change,
/// and once a second the state hash; <see cref="Finish"/> adds the frame count, the final hash and a checksum. A text
/// file of lines (format in <see cref="ReplayRecording"/>), flushed once a second, so a run that is killed leaves all
/// but its last second. Steady frames allocate nothing. Past <see cref="ReplayHeader.MaxBytes"/> the recording is cut.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Input-stage order: after the input state (-50) applied the frame's events, before the UI routes them (-40).</summary>
    public const int InputOrder = -45;

    // Room kept for the end and check lines when the bound nears.
    private const int EndReserve = 128;
    private const int LongestLine = 256;

    private readonly GameRuntime _runtime;
    private readonly ReplayWriter _writer;
    private readonly InputState _input;
    private readonly StateHasher _hasher;
    private float _lastDelta = 1f / 60f;
    private Vector2 _lastSize = RenderWorld.DefaultViewport;
    private bool _padConnected;
    private Vector2 _leftStick;
    private Vector2 _rightStick;
    private float _leftTrigger;
    private float _rightTrigger;
    private long _lastSecond;
    private long _cutAt = -1;
    private bool _finished;

    private ReplayRecorder(GameRuntime runtime, ReplayWriter writer, InputState input)
    {
        _runtime = runtime;
        _writer = writer;
        _input = input;
        _hasher = StateHasher.Of(runtime);
    }

    /// <summary>True once the size bound cut the recording.</summary>
    public bool Cut => _cutAt >= 0;

    /// <summary>Bytes recorded so far.</summary>
    public long Bytes => _writer.Written;

    /// <summary>
    /// Starts recording <paramref name="runtime"/> into every file of <paramref name="paths"/> that can be made (a file
    /// that cannot is named in one warning); null when none can. Call before the first frame.
    /// </summary>
    public static ReplayRecorder? Start(GameRuntime runtime, ReplayHeader header, IReadOnlyList<string> paths)
    {
        var input = runtime.RequireService<InputState>();
        var writer = new ReplayWriter(runtime.Log);
        foreach (var path in paths)
        {
            if (!writer.Open(path, out var error))
            {
                runtime.Log.Warn($"replay: {path} cannot be written ({error}); this run is not recorded there");
            }
        }

        if (!writer.HasFiles)
        {
            writer.Dispose();
            return null;
        }

        var recorder = new ReplayRecorder(runtime, writer, input);
        recorder.WriteHeader(header);
        runtime.SetService(recorder);
        runtime.AddSystem(FrameStage.Input, new FrameInput(recorder), InputOrder);
        runtime.AddSystem(FrameStage.EndOfFrame, new FrameEnd(recorder), int.MaxValue);
        return recorder;
    }

    /// <summary>
    /// Ends the recording after the run (its runtime shut down): the frame count, the final state hash, how it ended
    /// ("quit", or "crash" when the run threw), then the checksum; closes the files.
    /// </summary>
    public void Finish(string how)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        var w = _writer;
        w.Text("end ");
        w.Number(_cutAt >= 0 ? _cutAt : _runtime.Clock.Frame);
        w.Space();
        w.Hex(_cutAt >= 0 ? 0UL : _hasher.Compute());
        w.Space();
        w.Text(_cutAt >= 0 ? "cut" : how);
        w.EndLine();
        var check = w.Checksum;
        w.Text("check ");
        w.Hex(check);
        w.EndLine();
        w.Dispose();
    }

    private void WriteHeader(ReplayHeader h)
    {
        var w = _writer;
        w.Text($"{ReplayHeader.Magic} {ReplayHeader.Format}\n");
        w.Text($"build {h.Build}\n");
        w.Text($"assembly {h.Assembly}\n");
        w.Text($"content {h.Content}\n");
        w.Text($"seed {h.Seed}\n");
        w.Text($"host {(h.Headless ? "headless" : "window")}\n");
        foreach (var arg in h.Args)
        {
            w.Text($"arg {Convert.ToBase64String(Encoding.UTF8.GetBytes(arg))}\n");
        }

        w.Text($"prefs {Convert.ToBase64String(Encoding.UTF8.GetBytes(h.Prefs))}\n");
        w.Text($"settings {Convert.ToBase64String(Encoding.UTF8.GetBytes(h.Settings))}\n");
        w.Text("start\n");
        w.Flush();
    }

    private bool Room()
    {
        if (_cutAt >= 0)
        {
            return false;
        }

        if (_writer.Fits(LongestLine, EndReserve))
        {
            return true;
        }

        // The frame before this one is the last whole frame the file holds.
        _cutAt = _runtime.Clock.Frame - 1;
        _runtime.Log.Warn($"replay: the recording reached its bound of {ReplayHeader.MaxBytes / (1024 * 1024)} MB and stops at frame {_cutAt}");
        return false;
    }

    private void RecordInput()
    {
        if (!Room())
        {
            return;
        }

        var w = _writer;
        var frame = _runtime.Clock.Frame;
        var dt = _runtime.Clock.UnscaledDelta;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_lastDelta))
        {
            _lastDelta = dt;
            w.Text("d ");
            w.Number(frame);
            w.Space();
            w.Bits(dt);
            w.EndLine();
        }

        var size = _runtime.GetService<RenderWorld>()?.Viewport ?? RenderWorld.DefaultViewport;
        if (size != _lastSize)
        {
            _lastSize = size;
            w.Text("w ");
            w.Number(frame);
            w.Space();
            w.Bits(size.X);
            w.Space();
            w.Bits(size.Y);
            w.EndLine();
        }

        var i = _input;
        if (i.PadConnected != _padConnected || i.LeftStick != _leftStick || i.RightStick != _rightStick
            || BitConverter.SingleToInt32Bits(i.LeftTrigger) != BitConverter.SingleToInt32Bits(_leftTrigger)
            || BitConverter.SingleToInt32Bits(i.RightTrigger) != BitConverter.SingleToInt32Bits(_rightTrigger))
        {
            (_padConnected, _leftStick, _rightStick, _leftTrigger, _rightTrigger) = (i.PadConnected, i.LeftStick, i.RightStick, i.LeftTrigger, i.RightTrigger);
            w.Text("a ");
            w.Number(frame);
            w.Space();
            w.Number(_padConnected ? 1 : 0);
            foreach (var v in (ReadOnlySpan<float>)[_leftStick.X, _leftStick.Y, _rightStick.X, _rightStick.Y, _leftTrigger, _rightTrigger])
            {
                w.Space();
                w.Bits(v);
            }

            w.EndLine();
        }

        var events = i.Queue.FrameEvents;
        for (var k = 0; k < events.Count; k++)
        {
            if (!Room())
            {
                return;
            }

            var e = events[k];
            w.Text("e ");
            w.Number(frame);
            w.Space();
            w.Number((int)e.Kind);
            w.Space();
            w.Number((int)e.Source);
            w.Space();
            w.Bits(e.Time);
            w.Space();
            w.Number(e.Code);
            w.Space();
            w.Number(e.Pointer);
            w.Space();
            w.Bits(e.Position.X);
            w.Space();
            w.Bits(e.Position.Y);
            w.Space();
            w.Bits(e.Value);
            w.EndLine();
        }
    }

    private void RecordSecond()
    {
        var second = (long)Math.Floor(_runtime.Clock.UnscaledTime);
        if (second <= _lastSecond || !Room())
        {
            return;
        }

        _lastSecond = second;
        var w = _writer;
        w.Text("h ");
        w.Number(_runtime.Clock.Frame);
        w.Space();
        w.Number(second);
        w.Space();
        w.Hex(_hasher.Compute());
        w.EndLine();
        w.Flush();
    }

    private sealed class FrameInput(ReplayRecorder recorder) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => recorder.RecordInput();
    }

    private sealed class FrameEnd(ReplayRecorder recorder) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => recorder.RecordSecond();
    }
}
