using System.Text.RegularExpressions;
using Broadside.Tests.Support;
using Xunit.Sdk;

namespace Broadside.Tests.Habits;

/// <summary>Habits of the code base that a reviewer would otherwise have to spot by eye.</summary>
public sealed partial class HabitChecksTests
{
    [Theory]
    [InlineData(typeof(Broadside.Tests.Platform.Mathx.RotationsTests), false)]
    [InlineData(typeof(Broadside.Tests.Platform.Runtime.FrameLoopTests), false)]
    [InlineData(typeof(Broadside.Tests.Platform.Hosting.WindowHostTests), true)]
    [InlineData(typeof(Broadside.Tests.Platform.Hosting.WindowOptionsTests), true)]
    [InlineData(typeof(Broadside.Tests.Platform.Hosting.WindowRunTests), false)]
    [InlineData(typeof(Broadside.Tests.Scenes.LoadingSceneWindowTests), false)]
    [InlineData(typeof(Broadside.Tests.Garage.TurntableTests), true)]
    [InlineData(typeof(Broadside.Tests.Core.GameManagerTests), true)]
    [InlineData(typeof(Broadside.Tests.Content.ContentFilesTests), true)]
    [InlineData(typeof(HabitChecksTests), true)]
    public void Test_classes_that_run_game_code_share_one_collection_and_the_rest_run_in_parallel(Type testClass, bool game)
    {
        var factory = new GameCollectionFactory(new TestAssembly(Reflector.Wrap(testClass.Assembly)), new NullMessageSink());

        var collection = factory.Get(Reflector.Wrap(testClass));

        Assert.Equal(game, GameCollectionFactory.RunsGameCode(testClass));
        Assert.Equal(game, collection.DisplayName == GameCollectionFactory.Name);
        Assert.Equal(game, ReferenceEquals(collection, factory.Get(Reflector.Wrap(typeof(Broadside.Tests.Core.GameManagerTests)))));
    }

    [Fact]
    public void Delayed_calls_by_name_name_their_method_with_nameof()
    {
        // A string literal goes stale silently when the method is renamed; nameof fails the build instead.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Broadside.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var literal = new List<string>();
        var calls = 0;
        foreach (var folder in new[] { "src", "bench" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root!.FullName, folder), "*.cs", SearchOption.AllDirectories))
            {
                var sep = Path.DirectorySeparatorChar;
                if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
                {
                    continue;
                }

                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    foreach (Match m in DelayedCall().Matches(lines[i]))
                    {
                        var arg = m.Groups["arg"].Value.TrimStart();
                        calls += arg.StartsWith("nameof(", StringComparison.Ordinal) ? 1 : 0;
                        if (arg.StartsWith('"') || arg.StartsWith("$\"", StringComparison.Ordinal) || arg.StartsWith("@\"", StringComparison.Ordinal))
                        {
                            literal.Add($"{Path.GetRelativePath(root.FullName, file)}:{i + 1}: {m.Value}");
                        }
                    }
                }
            }
        }

        Assert.True(calls > 0, "no delayed call by nameof found");
        Assert.True(literal.Count == 0, "delayed calls naming their method without nameof:\n" + string.Join('\n', literal));
    }

    [GeneratedRegex(@"\b(?:CallLater|CallLaterRealTime|CallRepeating|CancelCalls|IsCallPending)\((?<arg>[^,)]*)")]
    private static partial Regex DelayedCall();
}
