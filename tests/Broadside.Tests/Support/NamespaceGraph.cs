using System.Reflection;
using System.Text;

namespace Broadside.Tests.Support;

/// <summary>
/// Which namespaces of a compiled assembly use which others, read from the types themselves: base types, interfaces,
/// fields, signatures, locals and the members and types method bodies name. A type counts in the namespace of its
/// outermost declaring type, so lambdas and iterators count where they are written. Only uses inside the assembly
/// are kept; each edge remembers the pairs of types that make it.
/// </summary>
public sealed class NamespaceGraph
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    private NamespaceGraph()
    {
    }

    /// <summary>The namespaces found, each with the namespaces it uses.</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, SortedSet<string>>> Edges => _edges;

    /// <summary>Reads every type of <paramref name="assembly"/>.</summary>
    public static NamespaceGraph Of(Assembly assembly) => Of(assembly, assembly.GetTypes());

    /// <summary>Reads the given types, keeping their uses of types of <paramref name="assembly"/>.</summary>
    public static NamespaceGraph Of(Assembly assembly, IEnumerable<Type> types)
    {
        var graph = new NamespaceGraph();
        foreach (var type in types)
        {
            var from = IlReferences.Outermost(type);
            var fromNs = from.Namespace ?? "(global)";
            if (!graph._edges.ContainsKey(fromNs))
            {
                graph._edges[fromNs] = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            }

            foreach (var used in Uses(type).SelectMany(Parts))
            {
                if (used.Assembly != assembly)
                {
                    continue;
                }

                var to = IlReferences.Outermost(used);
                var toNs = to.Namespace ?? "(global)";
                if (toNs == fromNs)
                {
                    continue;
                }

                if (!graph._edges[fromNs].TryGetValue(toNs, out var pairs))
                {
                    graph._edges[fromNs][toNs] = pairs = new SortedSet<string>(StringComparer.Ordinal);
                }

                pairs.Add($"{from.Name} -> {to.Name}");
            }
        }

        return graph;
    }

    /// <summary>The groups of namespaces that reach each other (cycles), largest first; namespaces on no cycle are left out.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var cycles = new List<IReadOnlyList<string>>();
        foreach (var ns in _edges.Keys)
        {
            if (cycles.Any(c => c.Contains(ns)))
            {
                continue;
            }

            var group = _edges.Keys.Where(other => other == ns ? Reaches(ns, ns, stepFirst: true) : Reaches(ns, other) && Reaches(other, ns)).ToList();
            if (group.Count > 1 || (group.Count == 1 && _edges[ns].ContainsKey(ns)))
            {
                cycles.Add(group);
            }
        }

        return cycles.OrderByDescending(c => c.Count).ToList();
    }

    /// <summary>One line per namespace with what it uses, then the cycles.</summary>
    public string Describe(bool withTypes = false)
    {
        var text = new StringBuilder();
        foreach (var (ns, uses) in _edges)
        {
            text.Append(ns).Append(" -> ").AppendLine(uses.Count == 0 ? "(nothing)" : string.Join(", ", uses.Keys));
            if (withTypes)
            {
                foreach (var (to, pairs) in uses)
                {
                    text.Append("    ").Append(to).Append(": ").AppendLine(string.Join(", ", pairs));
                }
            }
        }

        var cycles = Cycles();
        text.AppendLine(cycles.Count == 0 ? "cycles: none" : $"cycles: {cycles.Count}");
        foreach (var c in cycles)
        {
            text.Append("    ").Append(c.Count).Append(" namespaces: ").AppendLine(string.Join(", ", c));
        }

        return text.ToString();
    }

    private bool Reaches(string from, string to, bool stepFirst = false)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>();
        if (stepFirst)
        {
            foreach (var next in _edges.GetValueOrDefault(from)?.Keys ?? Enumerable.Empty<string>())
            {
                todo.Push(next);
            }
        }
        else
        {
            todo.Push(from);
        }

        while (todo.Count > 0)
        {
            var at = todo.Pop();
            if (at == to)
            {
                return true;
            }

            if (!seen.Add(at))
            {
                continue;
            }

            foreach (var next in _edges.GetValueOrDefault(at)?.Keys ?? Enumerable.Empty<string>())
            {
                todo.Push(next);
            }
        }

        return false;
    }

    /// <summary>Every type the type names: base, interfaces, fields, signatures, locals, IL operands and their signatures.</summary>
    private static IEnumerable<Type> Uses(Type t)
    {
        if (t.BaseType is { } b)
        {
            yield return b;
        }

        foreach (var i in t.GetInterfaces())
        {
            yield return i;
        }

        foreach (var f in t.GetFields(All))
        {
            yield return f.FieldType;
        }

        foreach (var p in t.GetProperties(All))
        {
            yield return p.PropertyType;
        }

        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            foreach (var s in Signature(m))
            {
                yield return s;
            }

            foreach (var l in m.GetMethodBody()?.LocalVariables ?? (IList<LocalVariableInfo>)Array.Empty<LocalVariableInfo>())
            {
                yield return l.LocalType;
            }

            foreach (var member in IlReferences.Operands(m))
            {
                if ((member as Type ?? member.DeclaringType) is { } owner)
                {
                    yield return owner;
                }

                if (member is FieldInfo field)
                {
                    yield return field.FieldType;
                }

                if (member is MethodBase called)
                {
                    foreach (var s in Signature(called))
                    {
                        yield return s;
                    }
                }
            }
        }
    }

    private static IEnumerable<Type> Signature(MethodBase m) =>
        m.GetParameters().Select(p => p.ParameterType).Concat(m is MethodInfo mi ? new[] { mi.ReturnType } : Array.Empty<Type>());

    /// <summary>The type itself (its generic definition), its element type and its type arguments, all the way down.</summary>
    private static IEnumerable<Type> Parts(Type t)
    {
        if (t.IsGenericParameter)
        {
            yield break;
        }

        if (t.HasElementType)
        {
            foreach (var p in Parts(t.GetElementType()!))
            {
                yield return p;
            }

            yield break;
        }

        yield return t.IsGenericType && !t.IsGenericTypeDefinition ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            foreach (var p in t.GetGenericArguments().SelectMany(Parts))
            {
                yield return p;
            }
        }
    }
}
