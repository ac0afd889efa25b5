using System.Text.Json;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

/// <summary>
/// A quit signal during a headless run, one signal per class so the child processes run in parallel: the record is
/// saved and the run exits as a quit.
/// </summary>
public abstract class QuitSignalTests
{
    protected abstract string SignalName { get; }

    protected abstract int SignalNumber { get; }

    [Fact]
    public void A_quit_signal_during_a_headless_run_saves_the_record_and_exits_as_a_quit()
    {
        using var dir = new TempDir();

        // Far longer than the test waits: only the signal can end this run in time.
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", dir.Path, "--quit-after", "1000000" });
        game.WaitForLine(l => l.Contains("Game is played first time. No GameData found.", StringComparison.Ordinal));
        game.Signal(SignalNumber);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains($"INFO quit signal {SignalName}: quitting as the player would", run.Stdout);
        Assert.Contains("INFO GameData saved to the preference store: {\"ShipUgradeSystem\":[", File.ReadAllText(dir.File("broadside.log")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        var stored = Broadside.Core.GameDataJson.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        Assert.NotNull(stored?.ShipUgradeSystem);
    }
}

public sealed class SigtermQuitTests : QuitSignalTests
{
    protected override string SignalName => "SIGTERM";

    protected override int SignalNumber => 15;
}

public sealed class SigintQuitTests : QuitSignalTests
{
    protected override string SignalName => "SIGINT";

    protected override int SignalNumber => 2;
}

public sealed class SighupQuitTests : QuitSignalTests
{
    protected override string SignalName => "SIGHUP";

    protected override int SignalNumber => 1;
}
