/*
 * Puts a FIFO or an endless device where the game expects an ordinary file, then checks that the
 * game reports it and either plays on or refuses the command line. Place creates the file,
 * GameProcess runs the game as a child with a time limit, and the assertions read its exit code,
 * its output and the files left behind. RegularFile.SpecialKind is asked again after some runs, to
 * show that the special file was not replaced by a regular one.
 */
using System.Runtime.InteropServices;
using Broadside.Platform.Storage;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

/// <summary>
/// A FIFO or a device where the store, its backup or a script should be: opening a FIFO waits for a writer and
/// /dev/zero never ends, so each runs in a child process that must end in time.
/// </summary>
public sealed class NonRegularFileStartupTests
{
    /// <summary>
    /// These two values are markers that Place recognises; any other string is taken as the text of
    /// an ordinary file. Zero is also the real path that the link points to.
    /// </summary>
    private const string Fifo = "fifo";
    private const string Zero = "/dev/zero";

    private static void Place(string path, string what)
    {
        if (what == Fifo)
        {
            // C# has no octal literals, so the mode is converted from base 8: 600 becomes 384,
            // read and write for the owner only.
            Assert.True(mkfifo(path, Convert.ToUInt32("600", 8)) == 0, $"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");
        }
        else if (what == Zero)
        {
            // A link to the existing device stands in for a device node, which would normally need
            // root to create. The game must look through the link to see what kind of file it is.
            File.CreateSymbolicLink(path, Zero);
        }
        else
        {
            File.WriteAllText(path, what);
        }
    }

    /// <summary>
    /// With no backup given, the store itself is the special file. Otherwise the store is ordinary,
    /// either valid JSON or broken text, so the backup is met both when the store reads well and
    /// when it does not.
    /// </summary>
    [Theory]
    [InlineData(Fifo, null, "prefs.json is a FIFO, not a regular file; left alone, playing on in memory")]
    [InlineData(Zero, null, "prefs.json is a character device, not a regular file; left alone, playing on in memory")]
    [InlineData("{\"a\": 1}", Fifo, "the backup {data}/prefs.json.bak is a FIFO, not a regular file; left alone, saves go on without a backup")]
    [InlineData("{ not a store", Fifo, "the backup {data}/prefs.json.bak is a FIFO, not a regular file; left alone, saves go on without a backup")]
    [InlineData("{ not a store", Zero, "the backup {data}/prefs.json.bak is a character device, not a regular file; left alone")]
    public void A_special_file_as_the_store_or_its_backup_gets_one_error_is_left_alone_and_the_game_runs(string primary, string? backup, string said)
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        Place(prefs, primary);
        if (backup is not null)
        {
            Place(prefs + ".bak", backup);
        }

        var run = GameProcess.Run(new[] { "--headless", "--data-dir", dir.Path }, quitAfterSeconds: 1);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // Both conditions must hold on the same line, and on exactly one line, so an error
        // repeated at each save would fail.
        Assert.Single(run.Stdout.Split('\n'), l => l.Contains(" ERROR preferences: ", StringComparison.Ordinal)
            && l.Contains(said.Replace("{data}", dir.Path), StringComparison.Ordinal));
        var special = backup ?? primary;
        // The kind is read after the run: had a save written over the path or renamed a file onto
        // it, it would no longer be a FIFO or a device.
        Assert.Equal(special == Fifo ? "a FIFO" : "a character device", RegularFile.SpecialKind(backup is null ? prefs : prefs + ".bak"));
        if (backup is null)
        {
            Assert.Contains("INFO GameData kept in memory only", run.Stdout);
        }
        else
        {
            // The store itself is saved as ever, only without a backup.
            Assert.Contains("\"GameData\"", File.ReadAllText(prefs));
            Assert.Contains("INFO GameData saved to the preference store: ", run.Stdout);
        }
    }

    [Theory]
    [InlineData(Fifo, "a FIFO")]
    [InlineData(Zero, "a character device")]
    public void A_special_file_as_a_dumps_file_gets_one_error_and_the_script_goes_on(string what, string kind)
    {
        using var dir = new TempDir();
        var target = dir.File("tree.json");
        Place(target, what);
        var script = dir.File("script.txt");
        File.WriteAllText(script, $"wait 0.2\ndump {target}\ndump {dir.File("after.json")}\nquit\n");

        var run = GameProcess.Run(new[] { "--headless", "--data-dir", dir.File("data"), "--script", script }, quitAfterSeconds: 5);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Single(run.Stdout.Split('\n'), l => l.Contains($" ERROR script line 2: dump {target}: {kind}, not a regular file; nothing written", StringComparison.Ordinal));
        Assert.True(File.Exists(dir.File("after.json")), "the script stopped at the special file");
    }

    [Fact]
    public void A_FIFO_as_the_script_is_a_bad_command_line()
    {
        using var dir = new TempDir();
        var script = dir.File("script.txt");
        Place(script, Fifo);
        var data = dir.File("data");

        var run = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--script", script }, quitAfterSeconds: 1);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"Broadside: option '--script': '{script}' cannot be read (a FIFO, not a regular file)\n", run.Stderr);
        // The script is checked before the data directory is made, so a refusal leaves nothing
        // behind.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_quit_signal_ends_a_run_whose_store_is_a_FIFO()
    {
        using var dir = new TempDir();
        Place(dir.File("prefs.json"), Fifo);

        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", dir.Path, "--quit-after", "1000000" });
        // The signal waits for this line, which shows that loading has already got past the FIFO.
        // Sent earlier, it could end the process before the case under test was reached.
        game.WaitForLine(l => l.Contains("Game is played first time. No GameData found.", StringComparison.Ordinal), timeoutSeconds: 30);
        // Signal 15 is SIGTERM, the name the log line below must carry.
        game.Signal(15);
        var run = game.WaitForExit(timeoutSeconds: 30);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("INFO quit signal SIGTERM: quitting as the player would", run.Stdout);
        Assert.Equal("a FIFO", RegularFile.SpecialKind(dir.File("prefs.json")));
    }

    /// <summary>
    /// SetLastError keeps errno for GetLastPInvokeError in Place's failure message; without it the
    /// number shown would mean nothing.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
