using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// A model as plain data: a named node with an optional mesh, a local transform and children. Procedural
/// art produces these; the render layer turns them into scene objects with renderers. Nodes without a mesh
/// are attachment points (barrel tips, effect anchors).
/// </summary>
public sealed class ModelNode
{
    /// <summary>A node named <paramref name="name"/>, drawing <paramref name="mesh"/> when given.</summary>
    public ModelNode(string name, MeshData? mesh = null)
    {
        Name = name;
        Mesh = mesh;
    }

    /// <summary>The name the scene object gets.</summary>
    public string Name { get; }

    /// <summary>What the node draws, if anything.</summary>
    public MeshData? Mesh { get; set; }

    /// <summary>The tag the scene object gets.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Position relative to the parent node.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation relative to the parent node.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent node.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>False for children that start hidden (wreck effects shown on destruction).</summary>
    public bool Shown { get; set; } = true;

    /// <summary>
    /// True for a part fixed to its parent that nothing moves, shows, hides or recolours on its own: the
    /// factory folds its mesh into the parent's, so both draw as one. Its object is still built, with its name,
    /// transform and children, but carries no renderer. Ignored on a hidden node or under a node without a mesh.
    /// </summary>
    public bool FixedToParent { get; set; }

    /// <summary>A named effect this node stands for ("fire", "smoke", "splash"...); the render layer attaches it.</summary>
    public string? Effect { get; set; }

    /// <summary>The nodes below this one.</summary>
    public List<ModelNode> Children { get; } = new();

    /// <summary>Adds a child node and returns it.</summary>
    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>The first node with that name in this subtree, or null.</summary>
    public ModelNode? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var c in Children)
        {
            var f = c.Find(name);
            if (f is not null)
            {
                return f;
            }
        }

        return null;
    }
}
