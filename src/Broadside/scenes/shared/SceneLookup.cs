using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Shared;

/// <summary>
/// Lookups a scene builder cannot do without. A miss throws at once with a message naming the object looked
/// from and the child or behaviour it lacks, so a renamed child reads "LoadingScreen/LoadingBar has no child
/// 'Fill'" in the log line of the failed scene build instead of a null reference somewhere later.
/// </summary>
public static class SceneLookup
{
    /// <summary>The descendant at <paramref name="relativePath"/> (names joined by '/'); throws naming the first missing name.</summary>
    public static SceneObject Require(this SceneObject root, string relativePath)
    {
        var current = root;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Child(part) ?? throw Missing(current, $"child '{part}'", relativePath.Contains('/') ? $" (looking up '{relativePath}' from {root.Path})" : string.Empty);
        }

        return current;
    }

    /// <summary>The behaviour of type <typeparamref name="T"/> on this object; throws naming the object when it has none.</summary>
    public static T Require<T>(this SceneObject obj)
        where T : class => obj.Get<T>() ?? throw Missing(obj, $"{typeof(T).Name} behaviour");

    /// <summary>The behaviour of type <typeparamref name="T"/> on the descendant at <paramref name="relativePath"/>.</summary>
    public static T Require<T>(this SceneObject root, string relativePath)
        where T : class => root.Require(relativePath).Require<T>();

    /// <summary>The object's parent; throws naming the object when it is a root.</summary>
    public static SceneObject RequireParent(this SceneObject obj) => obj.Parent ?? throw Missing(obj, "parent");

    /// <summary>A part the builder expects <paramref name="obj"/> to have been given (<paramref name="what"/> names it); throws when it is missing.</summary>
    public static T Require<T>(this SceneObject obj, T? part, string what)
        where T : class => part ?? throw Missing(obj, what);

    private static InvalidOperationException Missing(SceneObject obj, string what, string detail = "") =>
        new($"{obj.Path} has no {what}{detail}");
}
