/*
 * Reflects over the types of the game and platform assemblies and fails when a static field is
 * declared with a type that can hold a SceneObject or a Behaviour. Offenders lists such fields of
 * one type, and Holds decides by taking the field's type apart recursively. The theory runs the
 * same Offenders over small fixture types, so the rule is tested on shapes it must catch and
 * shapes it must let through. Declared types are read, not values, so a field that is null still
 * counts.
 */
using System.Reflection;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Habits;

/// <summary>
/// What a run holds belongs to its runtime: no class-wide field of the game or the platform keeps a scene object or a
/// behaviour, alone or in a collection, so runtimes side by side (tests in parallel, replays) share none.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// Non-public fields are included, so private caches and the backing fields of static
    /// properties are scanned as well.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_static_field_of_the_game_or_the_platform_holds_a_scene_object_or_a_behaviour()
    {
        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        var scanned = 0;
        foreach (var assembly in new[] { typeof(GameApp).Assembly, typeof(GameRuntime).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                scanned++;
                offenders.UnionWith(Offenders(type));
            }
        }

        Assert.True(scanned > 200, $"only {scanned} types scanned");
        Assert.True(offenders.Count == 0, "static fields that hold scene objects or behaviours:\n" + string.Join('\n', offenders));
    }

    [Theory]
    [InlineData(typeof(Fixture.Plain), false)]
    [InlineData(typeof(Fixture.OneBehaviour), true)]
    [InlineData(typeof(Fixture.OneObject), true)]
    [InlineData(typeof(Fixture.ListOfBehaviours), true)]
    [InlineData(typeof(Fixture.ArrayOfObjects), true)]
    [InlineData(typeof(Fixture.MapToBehaviours), true)]
    [InlineData(typeof(Fixture.Slot<>), true)]
    [InlineData(typeof(Fixture.InstanceField), false)]
    [InlineData(typeof(Fixture.CachedLambda), false)]
    public void The_scan_sees_single_values_collections_and_type_parameters_of_behaviours(Type type, bool offends)
    {
        Assert.Equal(offends, Offenders(type).Any());
    }

    /// <summary>
    /// Constants are left out through IsLiteral; a static readonly field is no literal and is
    /// checked.
    /// </summary>
    private static IEnumerable<string> Offenders(Type type) =>
        type.GetFields(Statics).Where(f => !f.IsLiteral && Holds(f.FieldType)).Select(f => $"{type.FullName}.{f.Name} ({f.FieldType.Name})");

    /// <summary>True when a value of <paramref name="t"/> is, or holds as elements or type arguments, a scene object or a behaviour.</summary>
    private static bool Holds(Type t)
    {
        // A cached lambda names behaviours in its signature but holds none.
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            return false;
        }

        if (t.IsGenericParameter)
        {
            // A type parameter is judged by its constraints: T in Slot<T> is constrained to
            // Behaviour and offends, while an unconstrained one has nothing to match.
            return t.GetGenericParameterConstraints().Any(Holds);
        }

        if (t.HasElementType)
        {
            return Holds(t.GetElementType()!);
        }

        // Dictionary<string, List<Behaviour>> is caught two levels down. When no argument matches,
        // the check falls through, since a generic class may itself derive from Behaviour.
        if (t.IsGenericType && t.GetGenericArguments().Any(Holds))
        {
            return true;
        }

        return typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t);
    }

    /// <summary>
    /// These types live in the test assembly, which the full scan does not visit, so their
    /// deliberate offences cannot fail it.
    /// </summary>
    private static class Fixture
    {
        public sealed class Plain
        {
            public static readonly List<string> Names = new();
            public static int Count = 0;
        }

        public sealed class OneBehaviour
        {
            public static Behaviour? Held = null;
        }

        public sealed class OneObject
        {
            public static SceneObject? Held = null;
        }

        public sealed class ListOfBehaviours
        {
            /// <summary>
            /// The element is a class derived from Behaviour, so this case needs the assignability
            /// test and not mere equality.
            /// </summary>
            public static readonly List<PhysicsBodyLike> Held = new();
        }

        public sealed class ArrayOfObjects
        {
            public static SceneObject[] Held = Array.Empty<SceneObject>();
        }

        public sealed class MapToBehaviours
        {
            public static readonly Dictionary<string, List<Behaviour>> Held = new();
        }

        public sealed class Slot<T>
            where T : Behaviour
        {
            public static T? Held = null;
        }

        public sealed class InstanceField
        {
            public Behaviour? Held = null;
        }

        public sealed class CachedLambda
        {
            public static readonly Action<Behaviour> Held = b => b.Enabled = false;
        }

        public sealed class PhysicsBodyLike : Behaviour
        {
        }
    }
}
