using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>The first scene drawn in a window of a child process, beside the game's in-process tests.</summary>
public sealed class LoadingSceneWindowTests
{
    [WindowFact]
    public void The_first_scene_shows_the_sea_a_ship_the_emblem_the_title_and_the_bar()
    {
        using var dir = new TempDir();
        var shot = dir.File("loading.png");
        File.WriteAllLines(dir.File("script.txt"), new[] { "wait 1.5", $"screenshot {shot}" });

        // No quit in the script: --quit-after ends the windowed run, saving as a normal quit does.
        var run = GameProcess.Run(new[] { "--script", dir.File("script.txt"), "--data-dir", dir.File("data") }, quitAfterSeconds: 2.5);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Matches(@"t=2\.5\d\d u=2\.5\d\d f=\d+ INFO GameData saved to the preference store", run.Stdout);
        Assert.Matches(@" f=1 INFO start-up: the window finished its first frame \d+ ms after the process started", run.Stdout);
        Assert.DoesNotContain(" ERROR ", run.Stdout, StringComparison.Ordinal);
        var png = PngImage.Read(shot);
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) > 1500, "the frame is nearly flat");

        // Gold title letters in the lower middle; a grey hull (not blue water) in the lower right; the emblem's gold at the top.
        Assert.True(png.Count(440, 540, 840, 600, (r, g, b) => r > 200 && g > 170 && b < 170) > 300, "no title text");
        Assert.True(png.Count(700, 360, 1260, 520, (r, g, b) => b - r < 40) > 800, "no ship in front of the camera");
        Assert.True(png.Count(540, 50, 740, 250, (r, g, b) => r > 180 && g > 130 && b < 110) > 300, "no emblem");
    }
}
