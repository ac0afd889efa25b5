/*
 * Checks that a recorded run can be played back to the same final state, that recording allocates
 * nothing per frame, and that old replay files are rotated. Game builds the same small scene for
 * recording and playback: an InputState feeds a Helm, which turns input and frame time into
 * movement. Any input or time step lost in the file therefore shows up in the ship's position. The
 * recorder is started before the frames it must capture, and finished after the runtime shuts
 * down, before the file is read.
 */
using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Replay;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Replay;

public sealed class ReplayRecorderTests
{
    private static readonly ReplayHeader Header = new("1.0", "a-b", "c0ffee", 3, Headless: false, ["--seed", "3"], "{}");

    /// <summary>A pad whose left stick leans further each frame, as a device polled once a frame.</summary>
    private sealed class LeaningPad : IInputDevice
    {
        public void Poll(InputFrame frame, InputEventQueue events)
        {
            frame.PadConnected = true;
            // The lean equals the elapsed time in seconds, so it changes frame by frame until it
            // stays at 1 after one second.
            frame.LeftStick = new Vector2(float.Min(1f, (float)frame.Time), 0f);
        }
    }

    /// <summary>Moves its object by what the input says each frame: keys, the stick and the pointer.</summary>
    private sealed class Helm : Behaviour
    {
        public InputState Input = null!;

        protected override void OnFrame()
        {
            // Key presses are counted, not just tested, so a lost or doubled press changes the
            // path. With W held and the stick at 0.5 the ship moves at 1.5 units a second along X.
            // The pointer moves it along Y by a fixed amount per frame, independent of the time
            // step.
            var step = (Input.IsKeyDown(Key.W) ? 1f : 0f) + Input.KeyPresses(Key.Space) + Input.LeftStick.X + (Input.PrimaryDown ? 0.5f : 0f);
            Owner.LocalPosition += new Vector3(step * Clock.UnscaledDelta, Input.PointerPosition.X * 1e-4f, 0f);
        }
    }

    /// <summary>
    /// Recording and playback must both start from this setup; a difference here would make the two
    /// runs diverge for reasons unrelated to the replay.
    /// </summary>
    private static (TestRuntime Rt, SceneObject Ship, InputState Input) Game()
    {
        var t = new TestRuntime();
        var input = new InputState();
        t.Runtime.SetService(input);
        t.Runtime.AddSystem(FrameStage.Input, input, order: -50);
        var ship = new SceneObject("Ship");
        ship.Add(new Helm { Input = input });
        t.BootScene("Sea", rt => rt.Add(ship));
        RenderWorld.Of(t.Runtime);
        return (t, ship, input);
    }

    [Fact]
    public void A_run_with_changing_time_steps_window_size_pad_and_clicks_replays_to_the_same_state()
    {
        using var dir = new TempDir();
        var file = dir.File("run.replay");
        Vector3 recordedEnd;
        {
            var (t, ship, input) = Game();
            input.Device = new LeaningPad();
            var recorder = ReplayRecorder.Start(t.Runtime, Header, [file])!;
            for (var f = 1; f <= 200; f++)
            {
                if (f == 50)
                {
                    RenderWorld.Of(t.Runtime).Viewport = new Vector2(1920f, 1080f);
                }

                if (f % 7 == 0)
                {
                    // A click inside one frame, and a key held for a while.
                    input.Queue.Post(InputEvent.Press(InputSource.Window, t.Runtime.Clock.UnscaledTime, new Vector2(f, 300f)));
                    input.Queue.Post(InputEvent.Release(InputSource.Window, t.Runtime.Clock.UnscaledTime, new Vector2(f, 300f)));
                    // W goes down on frame 7, up on 14, down on 21 and so on, so it is held for
                    // seven frames out of each fourteen.
                    input.Queue.Post(f % 14 == 0 ? InputEvent.KeyUp(InputSource.Script, 0, Key.W) : InputEvent.KeyDown(InputSource.Script, 0, Key.W));
                }

                // Every third frame is longer. Over 200 frames that is 66 × 0.021 + 134 × 0.0155,
                // about 3.46 s, which is why at least three hashes are expected when the run is
                // replayed.
                t.Runtime.Step(f % 3 == 0 ? 0.021f : 0.0155f);
            }

            t.Runtime.Shutdown();
            recorder.Finish("quit");
            recordedEnd = ship.LocalPosition;
            // Guards the final comparison: two ships that had not moved would match without
            // proving anything.
            Assert.NotEqual(Vector3.Zero, recordedEnd);
            t.Dispose();
        }

        var recording = ReplayRecording.Read(file, out var error);
        Assert.True(recording is not null, error);
        // Record equality does not compare Args element by element, so the list read back is
        // substituted here and its contents are checked on their own.
        Assert.Equal(Header with { Args = recording.Header.Args }, recording.Header);
        Assert.Equal(["--seed", "3"], recording.Header.Args);
        Assert.Equal(200, recording.Frames);

        {
            // No pad here: the stick comes from the recording; and live input meanwhile is ignored.
            var (t, ship, input) = Game();
            input.Queue.Post(InputEvent.KeyDown(InputSource.Window, 0, Key.W));
            var player = ReplayPlayer.Start(t.Runtime, recording, inWindow: false, "a-b");
            // Run takes no frame count, so the playback must end by itself after the 200 recorded
            // frames.
            var frames = t.Host.Run();
            Assert.Equal(200, frames);
            Assert.Equal(0, player.Finish());
            Assert.True(player.HashesChecked >= 3);
            // The comparison has no tolerance: the replay must reproduce the same float values,
            // not merely land nearby.
            Assert.Equal(recordedEnd, ship.LocalPosition);
            Assert.Equal(new Vector2(1920f, 1080f), RenderWorld.Of(t.Runtime).Viewport);
            t.Dispose();
        }
    }

    [Fact]
    public void Steady_frames_that_record_events_and_time_steps_allocate_nothing()
    {
        using var dir = new TempDir();
        var (t, _, input) = Game();
        var recorder = ReplayRecorder.Start(t.Runtime, Header, [dir.File("run.replay")])!;
        var f = 0;
        void Frame()
        {
            // Space goes down on one frame and up on the next, and the time step alternates with
            // it, so each frame has both an event and a changed step to record.
            var down = f++ % 2 == 0;
            input.Queue.Post(down ? InputEvent.KeyDown(InputSource.Window, t.Runtime.Clock.UnscaledTime, Key.Space) : InputEvent.KeyUp(InputSource.Window, t.Runtime.Clock.UnscaledTime, Key.Space));
            t.Runtime.Step(down ? 0.016f : 0.017f);
        }

        // Warm-up: 300 frames pass before allocations are counted.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Allocations.AssertSteadyFramesAllocateNothing(Frame, 600); // ten seconds: ten hashes and flushes
        t.Runtime.Shutdown();
        recorder.Finish("quit");
        t.Dispose();
    }

    [Fact]
    public void The_data_directory_keeps_the_last_replay_and_the_five_before_it()
    {
        using var dir = new TempDir();
        var log = new Broadside.Platform.Log.EngineLog();
        for (var run = 1; run <= 8; run++)
        {
            // Rotate moves the earlier replays along and returns the path the new run is to write.
            var path = ReplayShelf.Rotate(dir.Path, log)!;
            File.WriteAllText(path, $"run {run}");
        }

        var folder = dir.File(ReplayShelf.Folder);
        Assert.Equal("run 8", File.ReadAllText(ReplayShelf.Slot(folder, 0)));
        for (var age = 1; age <= 5; age++)
        {
            // After eight runs, slot 0 holds run 8 and ages 1 to 5 hold runs 7 to 3. Runs 1 and 2
            // are gone, leaving six files.
            Assert.Equal($"run {8 - age}", File.ReadAllText(Path.Combine(folder, $"last.{age}.replay")));
        }

        Assert.Equal(6, Directory.GetFiles(folder).Length);
    }
}
