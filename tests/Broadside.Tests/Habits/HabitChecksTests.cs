using System.Reflection;
using System.Text.RegularExpressions;
using Broadside.Tests.Support;

namespace Broadside.Tests.Habits;

/// <summary>Habits of the code base that a reviewer would otherwise have to spot by eye.</summary>
[Collection(GameCollection.Name)]
public sealed partial class HabitChecksTests
{
    private const string PlatformTests = "Broadside.Tests.Platform";
    private static readonly Assembly Game = typeof(GameApp).Assembly;

    [Fact]
    public void Exactly_the_test_classes_that_run_game_code_share_the_serial_game_collection()
    {
        var wrong = new List<string>();
        var platformInCollection = 0;
        foreach (var type in typeof(HabitChecksTests).Assembly.GetTypes().Where(IsTestClass))
        {
            var inCollection = CollectionName(type) == GameCollection.Name;
            var platform = type.Namespace?.StartsWith(PlatformTests, StringComparison.Ordinal) == true;
            var needs = !platform || UsesGame(type);
            platformInCollection += platform && inCollection ? 1 : 0;
            if (needs != inCollection)
            {
                wrong.Add($"{type.FullName}: {(needs ? "runs game code outside" : "runs no game code but is in")} the game collection");
            }
        }

        // Platform tests that open the game do exist, so the scan above cannot be blind.
        Assert.True(platformInCollection > 0, "no platform test class found using game code");
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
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

    private static bool IsTestClass(Type type) =>
        type is { IsClass: true, IsNested: false }
        && type.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>().Any());

    private static string? CollectionName(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    /// <summary>True when the type, or a type nested in it (lambdas, iterators), names a member of the game in its signatures or bodies.</summary>
    private static bool UsesGame(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var types = type.Assembly.GetTypes().Where(t => IlReferences.Outermost(t) == type);
        foreach (var t in types)
        {
            if (t.GetFields(all).Any(f => FromGame(f.FieldType)))
            {
                return true;
            }

            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (Signature(m).Any(FromGame) || (m.GetMethodBody()?.LocalVariables.Any(l => FromGame(l.LocalType)) ?? false))
                {
                    return true;
                }

                foreach (var member in IlReferences.Operands(m))
                {
                    if (FromGame(member as Type ?? member.DeclaringType) || (member is MethodBase called && Signature(called).Any(FromGame)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static IEnumerable<Type> Signature(MethodBase m) =>
        m.GetParameters().Select(p => p.ParameterType).Concat(m is MethodInfo mi ? new[] { mi.ReturnType } : Array.Empty<Type>());

    private static bool FromGame(Type? t)
    {
        if (t is null || t.IsGenericParameter)
        {
            return false;
        }

        if (t.HasElementType)
        {
            return FromGame(t.GetElementType());
        }

        return t.Assembly == Game || (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(FromGame));
    }
}
