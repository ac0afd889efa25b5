using System.Text.RegularExpressions;
using Broadside.Tests.Support;

namespace Broadside.Tests.Habits;

/// <summary>
/// The game's namespaces read top-down: content, the record and controller, the services, the behaviours of each
/// subsystem, the scene builders, the application. Nothing reaches up, and siblings of one layer reach each other
/// only through a layer below; the content files' namespaces alone may name each other (a level file checks the
/// menu's level count), as long as no cycle forms.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>The layer of the content files' namespaces.</summary>
    private const int ContentFiles = 1;

    /// <summary>Each namespace's layer, bottom first; a namespace ending in ".*" stands for every namespace below it.</summary>
    private static readonly (string Namespace, int Layer)[] Layers =
    {
        ("Broadside.Content", 0),
        ("Broadside.Content.*", ContentFiles),
        ("Broadside.Core", 2),
        ("Broadside.Services", 3),
        ("Broadside.Battle", 4),
        ("Broadside.Frontend", 4),
        ("Broadside.Garage", 4),
        ("Broadside.Screens", 5),
        ("Broadside.Scenes.Shared", 6),
        ("Broadside.Scenes.*", 7),
        ("Broadside.Scenes", 8),
        ("Broadside.Pilot", 9),
        ("Broadside", 10),
    };

    [Fact]
    public void No_type_of_the_game_uses_one_of_its_own_layer_or_above()
    {
        var graph = NamespaceGraph.Of(typeof(GameApp).Assembly);

        var upward = Upward(graph, ns => ns);
        var cycles = graph.Cycles();

        Assert.True(graph.Edges.Count > 15, $"only {graph.Edges.Count} namespaces found");
        Assert.True(upward.Count == 0, "uses that run upward or sideways:\n" + string.Join('\n', upward));
        Assert.True(cycles.Count == 0, "namespaces that use each other:\n" + string.Join('\n', cycles.Select(c => string.Join(", ", c))));
    }

    [Fact]
    public void No_source_file_of_the_game_imports_a_namespace_of_its_own_layer_or_above()
    {
        // Constants (the scene names) leave no trace in the compiled code; the imports still show the dependency.
        var gameDir = Path.Combine(HabitChecksTests.RepositoryRoot(), "src", "Broadside");
        var sep = Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        var files = 0;
        foreach (var file in Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)))
        {
            files++;
            var text = File.ReadAllText(file);
            var ns = Namespace().Match(text).Groups["ns"].Value;
            foreach (Match use in Import().Matches(text))
            {
                var imported = GameNamespaceOf(use.Groups["target"].Value);
                if (imported is not null && imported != ns && !Below(imported, ns))
                {
                    offenders.Add($"{Path.GetRelativePath(gameDir, file)}: {ns} imports {imported}");
                }
            }
        }

        Assert.True(files > 100, $"only {files} source files found");
        Assert.True(offenders.Count == 0, "imports that run upward or sideways:\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void The_scan_sees_a_lower_layer_reaching_up_in_a_body_a_generic_local_and_a_lambda_and_names_both_types()
    {
        const string fixture = "Broadside.Tests.Habits.LayerFixture.";
        var types = typeof(LayeringTests).Assembly.GetTypes().Where(t => t.Namespace?.StartsWith(fixture, StringComparison.Ordinal) == true);
        var graph = NamespaceGraph.Of(typeof(LayeringTests).Assembly, types);

        // Low stands for the record's layer, High for the in-level screens.
        var upward = Upward(graph, ns => ns.Replace(fixture + "Low", "Broadside.Core", StringComparison.Ordinal).Replace(fixture + "High", "Broadside.Screens", StringComparison.Ordinal));

        Assert.Equal(
            new[]
            {
                "Broadside.Core -> Broadside.Screens: ReachesUpInABody -> Screen",
                "Broadside.Core -> Broadside.Screens: ReachesUpInALambda -> Screen",
                "Broadside.Core -> Broadside.Screens: ReachesUpThroughAGenericLocal -> Screen",
            },
            upward);

        // High uses Low back: the two form a cycle.
        Assert.Equal(new[] { fixture + "High", fixture + "Low" }, Assert.Single(graph.Cycles()));
    }

    [Theory]
    [InlineData("Broadside.Core", "Broadside.Content", true)]
    [InlineData("Broadside.Content.Levels", "Broadside.Content", true)]
    [InlineData("Broadside.Content", "Broadside.Content.Levels", false)]
    [InlineData("Broadside.Content.Frontend", "Broadside.Content.Levels", true)]
    [InlineData("Broadside.Battle", "Broadside.Screens", false)]
    [InlineData("Broadside.Screens", "Broadside.Battle", true)]
    [InlineData("Broadside.Frontend", "Broadside.Garage", false)]
    [InlineData("Broadside.Garage", "Broadside.Scenes", false)]
    [InlineData("Broadside.Scenes.Battle", "Broadside.Scenes.Shared", true)]
    [InlineData("Broadside.Scenes.Gallery", "Broadside.Scenes.Battle", false)]
    [InlineData("Broadside.Scenes", "Broadside.Scenes.Gallery", true)]
    [InlineData("Broadside.Services", "Broadside", false)]
    [InlineData("Broadside", "Broadside.Scenes", true)]
    public void A_namespace_may_use_only_layers_below_its_own(string from, string to, bool allowed)
    {
        Assert.Equal(allowed, Below(to, from));
    }

    private static List<string> Upward(NamespaceGraph graph, Func<string, string> rename)
    {
        var upward = new List<string>();
        foreach (var (from, uses) in graph.Edges)
        {
            foreach (var (to, pairs) in uses)
            {
                var (f, t) = (rename(from), rename(to));
                if (t == "(global)" || Below(t, f))
                {
                    continue;
                }

                upward.AddRange(pairs.Select(p => $"{f} -> {t}: {p}"));
            }
        }

        upward.Sort(StringComparer.Ordinal);
        return upward;
    }

    /// <summary>
    /// True when <paramref name="lower"/> sits in a layer below <paramref name="upper"/>'s, or both are content files'
    /// namespaces; a namespace with no layer fails the test.
    /// </summary>
    private static bool Below(string lower, string upper) =>
        LayerOf(lower) < LayerOf(upper) || (LayerOf(lower) == ContentFiles && LayerOf(upper) == ContentFiles);

    private static int LayerOf(string ns)
    {
        foreach (var (name, layer) in Layers)
        {
            if (name == ns || (name.EndsWith(".*", StringComparison.Ordinal) && ns.StartsWith(name[..^1], StringComparison.Ordinal)))
            {
                return layer;
            }
        }

        Assert.Fail($"{ns} has no layer: add it to {nameof(Layers)}");
        return -1;
    }

    /// <summary>The game namespace an imported name lies in (for an alias, the namespace of its type), or null outside the game.</summary>
    private static string? GameNamespaceOf(string target)
    {
        if (!target.StartsWith("Broadside", StringComparison.Ordinal) || target.StartsWith("Broadside.Platform", StringComparison.Ordinal))
        {
            return null;
        }

        var game = typeof(GameApp).Assembly.GetTypes().Select(t => t.Namespace).OfType<string>().ToHashSet();
        for (var name = target; ; name = name[..name.LastIndexOf('.')])
        {
            if (game.Contains(name))
            {
                return name;
            }

            if (!name.Contains('.'))
            {
                return null;
            }
        }
    }

    [GeneratedRegex(@"^\s*namespace\s+(?<ns>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?<target>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Import();
}
