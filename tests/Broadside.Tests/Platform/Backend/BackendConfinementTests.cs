/*
 * Enforces the layering rule by reflection over the built assemblies and by a text search of the
 * platform's sources. Uses walks a type's signatures, locals and IL operands and yields a line for
 * each mention that a predicate picks; FromLibrary and FromBackend are those predicates, both
 * resting on the recursive Refers. Two tests demand that the scan finds nothing where it is
 * forbidden, and two demand that it finds something where use is expected, since a scanner that
 * saw nothing would pass the first pair.
 */
using System.Reflection;
using Broadside.Platform.Ui;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Backend;

/// <summary>
/// The window library is reached only from the platform's backend folder and namespace, and the backend's own
/// types only from the host, which hands the other folders interfaces: swapping the window library then
/// touches backend/ and hosting/ alone.
/// </summary>
public sealed class BackendConfinementTests
{
    private const string BackendNamespace = "Broadside.Platform.Backend";
    private const string HostingNamespace = "Broadside.Platform.Hosting";
    /// <summary>
    /// This is the assembly's name, compared with assembly names only; the source search looks for
    /// the shorter "Raylib", which also matches the namespace Raylib_cs.
    /// </summary>
    private const string WindowLibrary = "Raylib-cs";

    [Fact]
    public void No_platform_type_outside_the_backend_refers_to_the_window_library()
    {
        var platform = typeof(UiSystem).Assembly;
        // If the library were renamed or replaced, the scan would find no leaks and pass for the
        // wrong reason; this stops that first.
        Assert.Contains(platform.GetReferencedAssemblies(), a => a.Name == WindowLibrary);

        // The set drops repeated mentions and sorts the rest, which keeps the failure message
        // stable between runs.
        var leaks = new SortedSet<string>(StringComparer.Ordinal);
        var backendTypes = 0;
        foreach (var type in platform.GetTypes())
        {
            if (OwnerNamespace(type) == BackendNamespace)
            {
                backendTypes++;
                continue;
            }

            foreach (var use in Uses(type, FromLibrary))
            {
                leaks.Add($"{type.FullName}: {use}");
            }
        }

        Assert.True(backendTypes > 0, "no backend types found");
        Assert.True(leaks.Count == 0, "window-library references outside the backend:\n" + string.Join('\n', leaks));
    }

    [Fact]
    public void No_platform_folder_but_the_host_and_no_game_type_names_a_backend_type()
    {
        var platform = typeof(UiSystem).Assembly;
        var uses = new SortedSet<string>(StringComparer.Ordinal);
        var scanned = 0;
        foreach (var type in platform.GetTypes().Concat(typeof(GameApp).Assembly.GetTypes()))
        {
            var owner = OwnerNamespace(type);
            // A type with no namespace gives null, matches neither constant and is therefore
            // scanned.
            if (owner is BackendNamespace or HostingNamespace)
            {
                continue;
            }

            scanned++;
            foreach (var use in Uses(type, FromBackend))
            {
                // Uses inside nested types are listed under the outermost type, so repeats within
                // one class merge.
                uses.Add($"{IlReferences.Outermost(type).FullName}: {use}");
            }
        }

        Assert.True(scanned > 0, "no types scanned");
        Assert.True(uses.Count == 0, "backend types named outside backend/ and hosting/ (the host should hand these an interface):\n" + string.Join('\n', uses));
    }

    [Fact]
    public void The_scanner_sees_window_library_types_in_signatures_and_method_bodies()
    {
        // The backend itself uses it both ways, so the scan of the test above cannot be blind.
        var platform = typeof(UiSystem).Assembly;
        var uses = platform.GetTypes().Where(t => OwnerNamespace(t) == BackendNamespace).SelectMany(t => Uses(t, FromLibrary)).ToList();
        Assert.Contains(uses, u => u.StartsWith("field ", StringComparison.Ordinal));
        Assert.Contains(uses, u => u.StartsWith("calls ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scanner_sees_backend_types_in_fields_and_constructions()
    {
        // The host makes the backend's objects and keeps some in fields, so the scan above cannot be blind.
        var platform = typeof(UiSystem).Assembly;
        var uses = platform.GetTypes().Where(t => OwnerNamespace(t) == HostingNamespace).SelectMany(t => Uses(t, FromBackend)).ToList();
        Assert.Contains(uses, u => u.StartsWith("field ", StringComparison.Ordinal) && u.Contains(BackendNamespace, StringComparison.Ordinal));
        // The double dot is the separator that Uses writes followed by the constructor's own name,
        // .ctor.
        Assert.Contains(uses, u => u.StartsWith("calls ", StringComparison.Ordinal) && u.Contains("..ctor", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_files_in_the_backend_folder_name_the_window_library_or_the_backend_namespace()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution; running out of parents
        // leaves null, which the assertion below reports.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Broadside.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var platformDir = Path.Combine(root!.FullName, "src", "Broadside.Platform");
        // The trailing separator keeps a sibling folder whose name merely starts with "backend"
        // from passing as this one.
        var backendDir = Path.Combine(platformDir, "backend") + Path.DirectorySeparatorChar;
        var strays = new List<string>();
        var inBackend = 0;
        foreach (var file in Directory.EnumerateFiles(platformDir, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated sources that nobody places by hand, so they are
            // left out.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            // This is a plain text search, so a mention of Raylib in a comment or string outside
            // backend/ counts as a stray too.
            var text = File.ReadAllText(file);
            var declaresBackend = text.Contains($"namespace {BackendNamespace};", StringComparison.Ordinal);
            if (file.StartsWith(backendDir, StringComparison.Ordinal))
            {
                inBackend++;
                if (!declaresBackend)
                {
                    strays.Add($"{Path.GetRelativePath(platformDir, file)}: in backend/ but not in {BackendNamespace}");
                }
            }
            else if (declaresBackend || text.Contains("Raylib", StringComparison.Ordinal))
            {
                strays.Add($"{Path.GetRelativePath(platformDir, file)}: names the backend namespace or the window library outside backend/");
            }
        }

        Assert.True(inBackend > 0, "no files in backend/");
        Assert.True(strays.Count == 0, string.Join('\n', strays));
    }

    private static string? OwnerNamespace(Type type) => IlReferences.Outermost(type).Namespace;

    /// <summary>Every place the type mentions a type <paramref name="named"/> picks: base, interfaces, members, locals and IL operands.</summary>
    private static IEnumerable<string> Uses(Type type, Func<Type?, bool> named)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a mention is
        // not repeated for each subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (named(type.BaseType))
        {
            yield return $"base {type.BaseType}";
        }

        foreach (var i in type.GetInterfaces().Where(named))
        {
            yield return $"interface {i}";
        }

        foreach (var f in type.GetFields(all).Where(f => named(f.FieldType)))
        {
            yield return $"field {f.Name}: {f.FieldType}";
        }

        // Property and event accessors are methods and so are covered here; the Static flag brings
        // in static constructors as well.
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi && named(mi.ReturnType))
            {
                yield return $"returns {mi.ReturnType} from {m.Name}";
            }

            foreach (var p in m.GetParameters().Where(p => named(p.ParameterType)))
            {
                yield return $"parameter {m.Name}({p.Name}): {p.ParameterType}";
            }

            // Abstract and extern methods have no IL body; their signatures have already been
            // checked above.
            var body = m.GetMethodBody();
            if (body is null)
            {
                continue;
            }

            foreach (var local in body.LocalVariables.Where(l => named(l.LocalType)))
            {
                yield return $"local in {m.Name}: {local.LocalType}";
            }

            foreach (var member in IlReferences.Operands(m))
            {
                // An operand may be a type itself, as in a cast or typeof, or a member, which is
                // judged by the type declaring it.
                var owner = member as Type ?? member.DeclaringType;
                if (named(owner))
                {
                    yield return $"calls {owner}.{(member is Type ? "(type)" : member.Name)} in {m.Name}";
                }
                else if (member is MethodBase called && called.GetParameters().FirstOrDefault(p => named(p.ParameterType)) is { } passed)
                {
                    // Reached when the called member's owner is not picked but a parameter is,
                    // such as a neutral helper that takes a backend object. Only the first such
                    // parameter is reported.
                    yield return $"calls {owner}.{member.Name} in {m.Name}, passing {passed.ParameterType}";
                }
            }
        }
    }

    private static bool FromBackend(Type? t) => Refers(t, static u => IlReferences.Outermost(u).Namespace == BackendNamespace);

    private static bool FromLibrary(Type? t) => Refers(t, static u => u.Assembly.GetName().Name == WindowLibrary);

    /// <summary>True when <paramref name="t"/> is, holds (array, pointer, by-ref) or is built from (generic arguments) a type <paramref name="picks"/> accepts.</summary>
    private static bool Refers(Type? t, Func<Type, bool> picks)
    {
        // Null arrives for the base type of an interface or of object, and for a member without a
        // declaring type.
        if (t is null)
        {
            return false;
        }

        if (t.HasElementType)
        {
            // Peels one layer at a time: a by-ref array X[]& becomes X[], then X, which is then
            // judged.
            return Refers(t.GetElementType(), picks);
        }

        // Arguments are searched at any depth, so Dictionary<string, List<X>> is picked for X.
        // When none matches, the generic type itself is still judged below.
        if (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(a => Refers(a, picks)))
        {
            return true;
        }

        // A type parameter reports the assembly and namespace of whatever declares it, so without
        // this test a bare T could be picked though no concrete type is named.
        return !t.IsGenericParameter && picks(t);
    }
}
