using Broadside.Platform.Ui;
using Broadside.Scenes.Gallery;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes.Gallery;

/// <summary>The widgets scene drawn in a window of a child process, beside the game's in-process tests.</summary>
public sealed class GalleryWidgetsWindowTests
{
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
