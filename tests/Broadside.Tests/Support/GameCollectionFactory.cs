using System.Reflection;
using Broadside.Tests.Support;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: CollectionBehavior("Broadside.Tests.Support.GameCollectionFactory", "Broadside.Tests")]

namespace Broadside.Tests.Support;

/// <summary>
/// Sorts test classes into collections. The game keeps class-wide single instances (controller, store, audio, ads),
/// as its scenes expect, so every class that runs game code in this process joins one collection and its tests run
/// one at a time. Every other class (the platform's, and those that only run the game as a child process) is a
/// collection of its own, and those run in parallel beside the game's.
/// A class with a <see cref="CollectionAttribute"/> goes where that names.
/// </summary>
public sealed class GameCollectionFactory : IXunitTestCollectionFactory
{
    /// <summary>The one collection of the game's tests.</summary>
    public const string Name = "Game single instances";

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static readonly Assembly Game = typeof(GameApp).Assembly;

    private readonly CollectionPerClassTestCollectionFactory _perClass;
    private readonly TestCollection _game;

    public GameCollectionFactory(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        _perClass = new CollectionPerClassTestCollectionFactory(testAssembly, diagnosticMessageSink);
        _game = new TestCollection(testAssembly, null, Name);
    }

    public string DisplayName => "game code in one collection, platform classes in parallel";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var type = (testClass as IReflectionTypeInfo)?.Type;
        if (type is null || type.GetCustomAttributes<CollectionAttribute>().Any() || !RunsGameCode(type))
        {
            return _perClass.Get(testClass);
        }

        return _game;
    }

    /// <summary>
    /// True when the class, a type nested in it (lambdas, iterators) or a test helper it reaches names a game type in
    /// its signatures or bodies. <see cref="GameProcess"/> does not count: it runs the game in a child process.
    /// </summary>
    public static bool RunsGameCode(Type testClass)
    {
        var seen = new HashSet<Type> { typeof(GameProcess) };
        var todo = new Stack<Type>();
        todo.Push(testClass);
        seen.Add(testClass);
        while (todo.Count > 0)
        {
            foreach (var named in Named(todo.Pop()).SelectMany(Parts))
            {
                if (named.Assembly == Game)
                {
                    return true;
                }

                // Helpers of this assembly are followed, each with the types nested in it.
                var helper = IlReferences.Outermost(named);
                if (helper.Assembly == testClass.Assembly && seen.Add(helper))
                {
                    todo.Push(helper);
                }
            }
        }

        return false;
    }

    /// <summary>Every type the type and the types nested in it name: fields, signatures, locals and IL operands.</summary>
    private static IEnumerable<Type> Named(Type outer)
    {
        foreach (var t in outer.Assembly.GetTypes().Where(t => IlReferences.Outermost(t) == outer))
        {
            if (t.BaseType is { } b)
            {
                yield return b;
            }

            foreach (var f in t.GetFields(All))
            {
                yield return f.FieldType;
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
