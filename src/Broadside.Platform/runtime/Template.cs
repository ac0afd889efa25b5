namespace Broadside.Platform.Runtime;

/// <summary>
/// A scene object template: builds a detached subtree each time it is instantiated.
/// <para>
/// A <see cref="Reusable"/> template (short-lived effects) is built only when none of its removed instances waits:
/// the runtime keeps each instance it spawned once its removal callbacks have run, and a later spawn of the same
/// template revives it. Revival puts back the instance as it was built (names, tags, shown switches, local
/// transforms, enabled switches), and the spawn then creates, enables and starts its behaviours exactly as it does a
/// new build's. What revival cannot put back is a behaviour's own fields, so the rule for a reusable template is:
/// its behaviours set up the state of one life in their hooks (creation, enabling, start) rather than in
/// constructors or field initialisers; nothing changes a live instance's configuration; and nothing keeps a
/// reference to an instance past its removal (it may later be another spawn). An instance whose tree changed while
/// it lived (objects or behaviours added, moved away or under another parent) is not kept. Scene changes drop
/// whatever waits.
/// </para>
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    /// <summary>A template named <paramref name="name"/> that builds with <paramref name="build"/>.</summary>
    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>When set, removed instances are revived by later spawns instead of building anew (see the rule above).</summary>
    public bool Reusable { get; init; }

    /// <summary>Builds a new detached subtree.</summary>
    public SceneObject Build() => _build();
}
