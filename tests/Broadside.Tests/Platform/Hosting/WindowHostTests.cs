using System.Numerics;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Hosting;

public sealed class WindowHostTests
{
    [WindowFact]
    public void The_gallery_in_a_window_draws_its_models_sea_and_sky_into_a_screenshot()
    {
        using var dir = new TempDir();
        var shot = dir.File("gallery.png");
        File.WriteAllLines(dir.File("script.txt"), new[] { "wait 2", $"screenshot {shot}", "quit" });

        var run = GameProcess.Run(new[] { "--scene", "Gallery", "--script", dir.File("script.txt"), "--data-dir", dir.File("data") }, quitAfterSeconds: 10);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("ERROR", run.Stdout, StringComparison.Ordinal);
        var pairs = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"render: (\d+) meshes and textures uploaded, (\d+) unloaded");
        Assert.True(pairs.Success, run.Stdout);
        Assert.True(int.Parse(pairs.Groups[1].Value) > 5);
        Assert.Equal(pairs.Groups[1].Value, pairs.Groups[2].Value);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) > 2000, "the frame is nearly flat");
        Assert.True(png.DistinctColours(480, 270, 800, 450) > 200, "the middle of the frame is nearly flat");

        // The middle ship, located by the same camera maths headless, is drawn where that maths says: not sea, not sky.
        var at = MiddleShipOnScreen(dir.File("headless"));
        // Sea pixels are blue over red; a stand's top is one flat grey; a ship shows several colours of its own.
        var solid = 0;
        var total = 0;
        var shipColours = new HashSet<int>();
        for (var y = (int)at.Y - 12; y < (int)at.Y + 12; y++)
        {
            for (var x = (int)at.X - 12; x < (int)at.X + 12; x++)
            {
                var (r, g, b) = png[x, y];
                total++;
                if (b - r < 40)
                {
                    solid++;
                    shipColours.Add(((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3));
                }
            }
        }

        Assert.True(solid > total / 4 && shipColours.Count >= 15, $"{solid} of {total} pixels around {at} are not sea, in {shipColours.Count} colours: no ship there");
    }

    /// <summary>Where the ship nearest the middle of the window is, by the camera maths of a headless run of the same scene.</summary>
    private static Vector2 MiddleShipOnScreen(string dataDir)
    {
        var options = GameOptions.Parse(new[] { "--headless", "--scene", "Gallery" }, out _)!;
        var session = GameApp.Create(options, new EngineLog(), dataDir, GameContext.DefaultContentDir())!.Value;
        try
        {
            session.Runtime.Step(1f / 60f);
            var projector = session.Runtime.RequireService<ICameraProjector>();
            var models = session.Runtime.FindPath("Gallery/Models")!;
            var centre = new Vector2(640f, 360f);
            var best = new Vector2(float.MaxValue);
            for (var i = 0; i < models.ChildCount; i++)
            {
                var table = models.GetChild(i);
                if (!table.Name.StartsWith("Turntable", StringComparison.Ordinal))
                {
                    continue;
                }

                // The ship's root sits on its waterline; a metre and a half up is mid-hull.
                var ship = table.GetChild(0);
                if (projector.TryProject(ship.Position + new Vector3(0f, 1.5f, 0f), out var at) && Vector2.Distance(at, centre) < Vector2.Distance(best, centre))
                {
                    best = at;
                }
            }

            Assert.True(Vector2.Distance(best, centre) < 200f, $"no ship near the middle (nearest at {best})");
            return best;
        }
        finally
        {
            session.Runtime.Shutdown();
        }
    }
}
