/*
 * Plays the same scripted inputs twice, once plain and once with dump lines mixed in, and compares
 * the final state of every object visited. Play runs one script in a GameRig of its own directory
 * and returns that state as text, so a single string comparison covers position, rotation and
 * visibility.
 */
using System.Globalization;
using System.Text;
using Broadside.Platform.Runtime;
using Broadside.Core;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

/// <summary>A script's dump only reads the game: the same inputs with dump lines among them play the same run.</summary>
public sealed class ScriptDumpTests
{
    [Fact]
    public void Dump_lines_among_a_scripts_inputs_leave_every_ship_where_the_run_without_them_leaves_it()
    {
        string[] inputs =
        [
            "key W 6", "wait 2", "key Tab 0.1", "key Space 0.1", "wait 0.5", "key D 1.5", "key Space 0.1", "wait 1",
            "key F 0.2", "wait 2", "key Tab 0.1", "key Space 0.1", "wait 0.5", "key A 2", "wait 3", "key Space 0.1", "wait 4",
        ];

        using var plainDir = new TempDir();
        using var dumpedDir = new TempDir();
        var plain = Play(plainDir, inputs);
        // A dump goes before each input with an even index: 17 inputs give nine dumps, tree0 to
        // tree16.
        var dumped = Play(dumpedDir, inputs.SelectMany((line, i) => i % 2 == 0 ? new[] { $"dump {dumpedDir.File($"tree{i}.json")}", line } : new[] { line }).ToArray());

        // Without this check, dumps that silently did nothing would make the two runs equal for
        // the wrong reason.
        Assert.True(File.Exists(dumpedDir.File("tree0.json")), "no dump was written");
        Assert.Equal(plain, dumped);
    }

    // Every live object's place and turn, bit for bit, after the script has run.
    private static string Play(TempDir dir, string[] lines)
    {
        var script = dir.File("script.txt");
        File.WriteAllLines(script, lines);
        using var rig = new GameRig(dir, "--scene", SceneNames.GamePlay, "--script", script);
        // The script's waits add up to 13 seconds and its key holds to 10.3, so 24 seconds cover
        // all 23.3 even if each line waits for the one before.
        rig.Seconds(24);
        var state = new StringBuilder();
        rig.Runtime.Visit(o =>
        {
            var p = o.Position;
            var q = o.Rotation;
            // The R format round-trips a float, so the smallest difference shows in the text, and
            // the invariant culture keeps the separators the same on each machine.
            state.Append(CultureInfo.InvariantCulture, $"{o.Path} {o.ShownInHierarchy} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
        });
        return state.ToString();
    }
}
