using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Ui;
using Broadside.Scenes.Gallery;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes.Gallery;

[Collection(GameCollection.Name)]
public sealed class GalleryWidgetsTests
{
    [Fact]
    public void The_widgets_scene_runs_headless_and_a_scripted_press_reaches_its_handler()
    {
        using var dir = new TempDir();
        var script = dir.File("press.txt");
        File.WriteAllLines(script, new[] { "wait 0.5", "press OnStripItem 0", "press OnFire", "wait 0.5", "press OnFire" });
        var options = GameOptions.Parse(new[] { "--headless", "--scene", GalleryWidgets.SceneName, "--script", script }, out _)!;
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            new HeadlessHost(runtime).StepSeconds(3);
            var demo = runtime.FindBehaviour<GalleryWidgetsDemo>()!;
            Assert.Equal("Clicks: 2", demo.Counter!.Text);
            Assert.Equal(0, demo.LastItem);
            Assert.DoesNotContain(lines.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
            // Every kind of widget is on the canvas.
            var ui = runtime.GetService<UiSystem>()!;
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
            runtime.RegisterScene("Section", rt => GalleryWidgets.Build(rt, game));
            runtime.LoadScene("Section");
            var host = new HeadlessHost(runtime);
            host.Step();
            var canvas = runtime.FindPath("WidgetsCanvas")!;
            Assert.False(canvas.Find("ButtonPanel")!.ShownInHierarchy);
            Assert.True(canvas.Find(GalleryWidgetsDemo.HintName)!.ShownInHierarchy);

            runtime.GetService<Broadside.Platform.Input.InputState>()!.InjectKey(Broadside.Platform.Input.Key.Tab, runtime.Clock.UnscaledTime + 0.05);
            host.StepFrames(5);
            Assert.True(canvas.Find("ButtonPanel")!.ShownInHierarchy);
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
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(1.5);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>A window test (skipped without a display) that also needs the window host in this build.</summary>
    private sealed class WidgetsWindowFactAttribute : FactAttribute
    {
        public WidgetsWindowFactAttribute()
        {
            if (new WindowFactAttribute().Skip is { } noDisplay)
            {
                Skip = noDisplay;
            }
            else if (typeof(UiSystem).Assembly.GetType("Broadside.Platform.Hosting.WindowHost") is null)
            {
                Skip = "needs the window host";
            }
        }
    }

    private static (double R, double G, double B) Mean(PngImage png, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var p = png[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        var n = (double)(w * h);
        return (r / n, g / n, b / n);
    }

    [WidgetsWindowFact]
    public void In_a_window_the_widgets_draw_text_and_widgets_and_a_scripted_press_changes_the_screen()
    {
        using var dir = new TempDir();
        var before = dir.File("before.png");
        var after = dir.File("after.png");
        var script = dir.File("shots.txt");
        File.WriteAllLines(script, new[] { "wait 1.5", $"screenshot {before}", "press OnFire", "wait 0.5", $"screenshot {after}", "wait 0.2", "quit" });

        var run = GameProcess.Run(new[] { "--scene", GalleryWidgets.SceneName, "--script", script, "--data-dir", dir.File("data") }, quitAfterSeconds: 10);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
        var shot = PngImage.Read(before);
        var s = shot.Width / 1280.0;

        // Antialiased text, rounded corners and gradients make many colours.
        var colours = shot.DistinctColours(0, 0, shot.Width, shot.Height);
        Assert.True(colours > 300, $"{colours} colours");

        // The gold FIRE button (centre 640,220 in reference units) stands out from the night backdrop.
        var button = Mean(shot, (int)(520 * s), (int)(200 * s), (int)(60 * s), (int)(40 * s));
        var backdrop = Mean(shot, (int)(10 * s), (int)(300 * s), (int)(20 * s), (int)(40 * s));
        Assert.True(button.R > 170 && button.G > 130 && button.B < 120, $"button {button}");
        Assert.True(backdrop.R < 40 && backdrop.B < 70, $"backdrop {backdrop}");

        // Its caption is dark text on gold: dark pixels inside the button.
        var dark = 0;
        for (var y = (int)(205 * s); y < (int)(235 * s); y++)
        {
            for (var x = (int)(595 * s); x < (int)(685 * s); x++)
            {
                var p = shot[x, y];
                dark += p.R < 90 && p.G < 90 ? 1 : 0;
            }
        }

        Assert.True(dark > 100, $"{dark} caption pixels");

        // The press went through the window's pointer routing: the counter text changed.
        var later = PngImage.Read(after);
        var changed = 0;
        for (var y = (int)(342 * s); y < (int)(368 * s); y++)
        {
            for (var x = (int)(560 * s); x < (int)(720 * s); x++)
            {
                changed += shot[x, y] != later[x, y] ? 1 : 0;
            }
        }

        Assert.True(changed > 20, $"{changed} pixels of the counter changed");
    }
}
