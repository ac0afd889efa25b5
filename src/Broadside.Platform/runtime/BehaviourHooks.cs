using System.Collections.Concurrent;
using System.Reflection;

namespace Broadside.Platform.Runtime;

/// <summary>Which optional hooks a behaviour type has, worked out once per type.</summary>
internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, bool> s_overridesFrame = new();

    /// <summary>True when the type, or a base class between it and <see cref="Behaviour"/>, overrides the per-frame hook.</summary>
    public static bool HasFrame(Type type) => s_overridesFrame.GetOrAdd(type, static t => FindFrameOverride(t));

    private static bool FindFrameOverride(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(
                Behaviour.FrameHookName,
                BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly,
                binder: null,
                types: Type.EmptyTypes,
                modifiers: null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
