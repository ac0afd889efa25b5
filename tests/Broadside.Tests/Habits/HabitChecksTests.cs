/*
 * Reads the repository's C# sources as plain text and fails when one breaks a coding habit that
 * regular expressions can recognise. Each test finds the repository root by walking up from the
 * test binaries, runs its pattern over the files SourceFiles yields, and gathers offenders as
 * relative paths. It then asserts twice: first that the scan matched enough, so a broken pattern
 * or a moved folder cannot pass as a good result, then that the offender list is empty.
 */
using System.Text.RegularExpressions;

namespace Broadside.Tests.Habits;

/// <summary>Habits of the code base that a reviewer would otherwise have to spot by eye.</summary>
public sealed partial class HabitChecksTests
{
    [Fact]
    public void Delayed_calls_by_name_name_their_method_with_nameof()
    {
        // A string literal goes stale silently when the method is renamed; nameof fails the build instead.
        var root = RepositoryRoot();
        var literal = new List<string>();
        var calls = 0;
        foreach (var file in SourceFiles(root, "src", "bench"))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in DelayedCall().Matches(lines[i]))
                {
                    // The captured argument stops at the first comma or closing parenthesis, so
                    // CallLater(nameof(Fire), 2f) gives "nameof(Fire", which is enough for the
                    // prefix tests below.
                    var arg = m.Groups["arg"].Value.TrimStart();
                    calls += arg.StartsWith("nameof(", StringComparison.Ordinal) ? 1 : 0;
                    // Plain, interpolated and verbatim literals offend; a variable passed as the
                    // name counts neither as an offender nor as a nameof call.
                    if (arg.StartsWith('"') || arg.StartsWith("$\"", StringComparison.Ordinal) || arg.StartsWith("@\"", StringComparison.Ordinal))
                    {
                        literal.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {m.Value}");
                    }
                }
            }
        }

        Assert.True(calls > 0, "no delayed call by nameof found");
        Assert.True(literal.Count == 0, "delayed calls naming their method without nameof:\n" + string.Join('\n', literal));
    }

    [Fact]
    public void Each_source_file_declares_at_most_one_public_type_and_is_named_after_it()
    {
        // A reader finds a type by its file name. Partial parts add a suffix (SceneObject.Transform.cs);
        // a generic type's file drops its type parameters (ValueTween<T> lives in ValueTween.cs).
        var root = RepositoryRoot();
        var offenders = new List<string>();
        var types = 0;
        foreach (var file in SourceFiles(root, "src"))
        {
            var text = File.ReadAllText(file);
            // Top-level types sit at the namespace's indentation: none under a file-scoped namespace.
            var indent = FileScopedNamespace().IsMatch(text) ? 0 : 4;
            // Nested public types match the pattern too, but sit deeper than the expected indent
            // and drop out here.
            var names = TopLevelPublicType().Matches(text)
                .Where(m => m.Groups["indent"].Length == indent)
                .Select(m => m.Groups["name"].Value)
                .ToList();
            types += names.Count;
            var fileName = Path.GetFileName(file);
            var stem = fileName[..fileName.IndexOf('.')];
            // A file without a public type passes, whatever its name.
            if (names.Count > 1 || (names.Count == 1 && names[0] != stem))
            {
                offenders.Add($"{Path.GetRelativePath(root, file)}: {string.Join(", ", names)}");
            }
        }

        Assert.True(types > 100, $"only {types} public types found under src/");
        Assert.True(offenders.Count == 0, "files that declare more than one public type, or one not named after the file:\n" + string.Join('\n', offenders));
    }

    /// <summary>The folder that holds Broadside.sln, found upward from the test binaries.</summary>
    internal static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the drive's root, so a run outside the repository ends the loop and
        // fails the assertion below.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Broadside.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        return root!.FullName;
    }

    private static IEnumerable<string> SourceFiles(string root, params string[] folders)
    {
        var sep = Path.DirectorySeparatorChar;
        // The separators on both sides make only whole folder names match: a folder called
        // "objects" is still scanned.
        return folders
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(file => !file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !file.Contains($"{sep}bin{sep}", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"\b(?:CallLater|CallLaterRealTime|CallRepeating|CancelCalls|IsCallPending)\((?<arg>[^,)]*)")]
    private static partial Regex DelayedCall();

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+\s*;", RegexOptions.Multiline)]
    private static partial Regex FileScopedNamespace();

    /// <summary>
    /// Attributes before the declaration are skipped, even on lines of their own. "record struct"
    /// is tried before plain "record", so "public record struct Hit" yields Hit and not "struct".
    /// </summary>
    [GeneratedRegex(@"^(?<indent>[ \t]*)(?:\[[^\]\r\n]*\]\s*)*public\s+(?:(?:sealed|static|abstract|readonly|partial|unsafe|ref|new|file)\s+)*(?:(?:record\s+(?:class|struct)|class|struct|interface|enum|record)\s+@?(?<name>\w+)|delegate\s+[^(;]*?\s(?<name>\w+)\s*[<(])", RegexOptions.Multiline)]
    private static partial Regex TopLevelPublicType();
}
