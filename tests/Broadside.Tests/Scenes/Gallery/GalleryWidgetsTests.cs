/*
 * Exercises the gallery's widget scene without a window in three ways: a script file presses
 * buttons by handler name, an injected Tab key opens the panel when the section is built inside
 * another scene, and a run of quiet frames is measured for allocations. Each test creates the full
 * game from parsed options, steps it through a headless host, and shuts the runtime down in a
 * finally block so that a failed assertion still ends it.
 */
using Broadside.Core;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Ui;
using Broadside.Scenes.Gallery;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes.Gallery;

public sealed class GalleryWidgetsTests
{
    [Fact]
    public void The_widgets_scene_runs_headless_and_a_scripted_press_reaches_its_handler()
    {
        using var dir = new TempDir();
        var script = dir.File("press.txt");
        // Each line is one command, and the number after a handler's name is its argument. OnFire
        // is pressed twice, giving the count of 2 expected below, and OnStripItem gets 0, expected
        // as the last item.
        File.WriteAllLines(script, new[] { "wait 0.5", "press OnStripItem 0", "press OnFire", "wait 0.5", "press OnFire" });
        var options = GameOptions.Parse(new[] { "--headless", "--scene", GalleryWidgets.SceneName, "--script", script }, out _)!;
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            // The script's waits come to one second, so three seconds leave room for its last
            // press to take effect.
            new HeadlessHost(runtime).StepSeconds(3);
            var demo = runtime.FindBehaviour<GalleryWidgetsDemo>()!;
            Assert.Equal("Clicks: 2", demo.Counter!.Text);
            Assert.Equal(0, demo.LastItem);
            Assert.DoesNotContain(lines.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
            // Every kind of widget is on the canvas.
            var ui = runtime.GetService<UiSystem>()!;
            // The checks look for a property in a certain state as well as a type: one button must
            // be disabled, the health bar on screen, and one image filled radially.
            Assert.Contains(ui.Drawables, e => e.Owner.Get<UiShine>() is not null);
            Assert.Contains(ui.Drawables, e => e.Owner.Get<UiButton>() is { Interactable: false });
            Assert.Contains(ui.Drawables, e => e.Owner.Get<WorldHealthBar>() is { OnScreen: true });
            Assert.Contains(ui.Drawables, e => e.Owner.Get<UiScrollView>() is not null);
            Assert.Contains(ui.Drawables, e => e.Owner.Get<UiImage>() is { Fill: FillMethod.Radial });
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void Inside_the_3d_gallery_the_widgets_wait_behind_a_hint_and_tab_toggles_them()
    {
        using var dir = new TempDir();
        var options = GameOptions.Parse(new[] { "--headless", "--scene", GalleryWidgets.SceneName }, out _)!;
        var (runtime, game) = GameApp.Create(options, new EngineLog(), dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            // Building the widgets under another scene name is what makes them start hidden behind
            // the hint; the test above starts the scene under its own name.
            runtime.RegisterScene("Section", rt => GalleryWidgets.Build(rt, game));
            runtime.LoadScene("Section");
            var host = new HeadlessHost(runtime);
            host.Step();
            var canvas = runtime.FindPath("WidgetsCanvas")!;
            Assert.False(canvas.Find("ButtonPanel")!.ShownInHierarchy);
            Assert.True(canvas.Find(GalleryWidgetsDemo.HintName)!.ShownInHierarchy);

            // The key is held until 0.05 s from now on the unscaled clock, and the five frames
            // that follow cover the press.
            runtime.GetService<Broadside.Platform.Input.InputState>()!.InjectKey(Broadside.Platform.Input.Key.Tab, runtime.Clock.UnscaledTime + 0.05);
            host.StepFrames(5);
            Assert.True(canvas.Find("ButtonPanel")!.ShownInHierarchy);
            // The hint stays visible once the panel is open, so Tab changes only the panel.
            Assert.True(canvas.Find(GalleryWidgetsDemo.HintName)!.ShownInHierarchy);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void Steady_state_ui_frames_allocate_nothing()
    {
        using var dir = new TempDir();
        var options = GameOptions.Parse(new[] { "--headless", "--scene", GalleryWidgets.SceneName }, out _)!;
        var (runtime, _) = GameApp.Create(options, new EngineLog(), dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            var host = new HeadlessHost(runtime);
            // Past the popup's first scale-in; the next scale-out tween starts at 2.6 s.
            host.StepSeconds(0.7);
            // 90 frames from 0.7 s end at about 2.2 s, before the tween at 2.6 s. Lengthening
            // either wait could bring that tween into the measured frames.
            Allocations.AssertSteadyFramesAllocateNothing(host.Step, 90); // a second and a half
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
