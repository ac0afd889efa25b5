/*
 * Covers two parts of full-screen handling: the keys that ask for it and the saved window
 * placement. The key test runs a real GameRuntime with three systems in the input stage: the input
 * state, FullScreenKeys, and a probe that counts the Enter presses still visible after them. The
 * placement test loads a file, and saves and reloads what it got.
 */
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Hosting;

public sealed class FullScreenKeysTests
{
    [Theory]
    [InlineData(new[] { Key.F11 }, true, false)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true, false)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true, false)]
    [InlineData(new[] { Key.Enter }, false, true)]
    public void F11_and_Alt_Enter_ask_for_full_screen_and_the_Enter_of_the_chord_goes_no_further(Key[] keys, bool toggles, bool enterSeen)
    {
        var runtime = new GameRuntime(new EngineLog());
        var input = new InputState();
        runtime.SetService(input);
        runtime.AddSystem(FrameStage.Input, input, -50);
        var keysSystem = new FullScreenKeys();
        // The order matters: FullScreenKeys has to run after the input state has read the queue
        // and before the probe at 0, or the chord's Enter would still be counted.
        runtime.AddSystem(FrameStage.Input, keysSystem, FullScreenKeys.InputOrder);
        var enterPresses = 0;
        runtime.AddSystem(FrameStage.Input, new FrameProbe(() => enterPresses += input.KeyPresses(Key.Enter)), 0);
        runtime.Step(1f / 60f);

        // Pressed and released inside one frame, in order: the Alt is already up when the frame is read.
        var now = runtime.Clock.UnscaledTime;
        foreach (var k in keys)
        {
            input.Queue.Post(InputEvent.KeyDown(InputSource.Window, now, k));
        }

        foreach (var k in keys)
        {
            input.Queue.Post(InputEvent.KeyUp(InputSource.Window, now, k));
        }

        runtime.Step(1f / 60f);

        Assert.Equal(toggles, keysSystem.TakeRequest());
        // Taking the request clears it, so one key press cannot toggle twice.
        Assert.False(keysSystem.TakeRequest());
        Assert.Equal(enterSeen ? 1 : 0, enterPresses);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("not json", false)]
    [InlineData("{\"width\":0,\"height\":600,\"x\":0,\"y\":0,\"fullScreen\":false,\"monitor\":0}", false)]
    [InlineData("{\"width\":300,\"height\":200,\"x\":40,\"y\":30,\"fullScreen\":true,\"monitor\":1}", true)]
    public void A_kept_window_placement_is_read_back_held_to_the_minimum_size_and_a_bad_one_opens_the_default(string? text, bool read)
    {
        using var dir = new TempDir();
        var path = dir.File(WindowPlacement.FileName);
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var placed = WindowPlacement.Load(path, log);

        Assert.Equal(read, placed is not null);
        // A missing file is normal and gives no warning; a file that exists but is unusable gives
        // exactly one.
        Assert.Equal(text is not null && !read ? 1 : 0, lines.Lines.Count(l => l.Contains(" WARN window: ")));
        if (placed is not null)
        {
            // The 300x200 in the file is raised to 800x600 while position, full screen and monitor
            // are kept. A width of 0 is rejected outright instead of being raised.
            Assert.Equal(new WindowPlacement(800, 600, 40, 30, true, 1), placed);
            placed.Save(path, log);
            Assert.Equal(placed, WindowPlacement.Load(path, log));
        }
    }
}
