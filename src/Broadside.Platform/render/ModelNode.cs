using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// A model as plain data: a named node with an optional mesh, a local transform and children. Procedural
/// art produces these; the render layer turns them into scene objects with renderers. Nodes without a mesh
/// are attachment points (barrel tips, effect anchors).
/// </summary>
public sealed class ModelNode
{
    public ModelNode(string name, MeshData? mesh = null)
    {
        Name = name;
        Mesh = mesh;
    }

    public string Name { get; }

    public MeshData? Mesh { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>False for children that start hidden (wreck effects shown on destruction).</summary>
    public bool Shown { get; set; } = true;

    /// <summary>A named effect this node stands for ("fire", "smoke", "splash"...); the render layer attaches it.</summary>
    public string? Effect { get; set; }

    public List<ModelNode> Children { get; } = new();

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
