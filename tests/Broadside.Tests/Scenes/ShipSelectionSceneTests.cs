/*
 * Runs the game as a process of its own, has a script step the garage to the next ship and take a
 * screenshot, then counts pixels of the expected colours inside fixed regions of the picture.
 */
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class ShipSelectionSceneTests
{
    [WindowFact]
    public void The_garage_draws_the_ship_on_its_stand_between_the_controls()
    {
        using var dir = new TempDir();
        var shot = dir.File("garage.png");
        File.WriteAllLines(dir.File("script.txt"), new[] { "wait 0.5", "press OnNextButtonClick", "wait 0.3", $"screenshot {shot}" });

        // The script's waits add up to 0.8 s, so the screenshot is due well before the game quits
        // at 1.5 s.
        var run = GameProcess.Run(new[] { "--scene", "ShipSelection", "--script", dir.File("script.txt"), "--data-dir", dir.File("data") }, quitAfterSeconds: 1.5);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain(" ERROR ", run.Stdout, StringComparison.Ordinal);
        var png = PngImage.Read(shot);

        // A grey-white hull (not blue water or sky) in the middle, the stand's gold rim below it, the coral offer of locked ship 1.
        Assert.True(png.Count(400, 250, 880, 450, (r, g, b) => r > 140 && b - r < 30 && g - r < 30) > 4000, "no ship in the middle");
        Assert.True(png.Count(220, 380, 1060, 560, (r, g, b) => r > 200 && g > 150 && b < 90) > 1500, "no stand rim");
        Assert.True(png.Count(990, 530, 1240, 570, (r, g, b) => r > 200 && g < 120 && b < 110) > 2000, "no video offer");
    }
}
