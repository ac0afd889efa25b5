namespace Broadside.Platform.Runtime;

/// <summary>A scene object template: builds a detached subtree each time it is instantiated.</summary>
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

    /// <summary>Builds a new detached subtree.</summary>
    public SceneObject Build() => _build();
}
