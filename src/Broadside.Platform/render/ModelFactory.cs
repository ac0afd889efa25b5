using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// Turns a <see cref="ModelNode"/> tree into a detached scene object tree: one object per node with the
/// node's name, tag, transform and shown switch; a <see cref="MeshRenderer"/> where the node has a mesh
/// (sharing one material unless told otherwise); and a particle emitter where the node names an effect from
/// <see cref="Effects"/>. An unknown effect name is logged once and the node stays a plain anchor.
/// </summary>
public sealed class ModelFactory
{
    private readonly EngineLog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>A factory that logs to <paramref name="log"/>, with the built-in effects and a white shared material unless given others.</summary>
    public ModelFactory(EngineLog log, EffectLibrary? effects = null, Material? defaultMaterial = null)
    {
        _log = log;
        Effects = effects ?? new EffectLibrary();
        DefaultMaterial = defaultMaterial ?? new Material("Model") { Log = log };
    }

    /// <summary>The material every built renderer shares unless a build names another.</summary>
    public Material DefaultMaterial { get; }

    /// <summary>The particle looks that effect names are resolved in.</summary>
    public EffectLibrary Effects { get; }

    /// <summary>Builds the tree of <paramref name="root"/>; its renderers share <paramref name="material"/> (default: <see cref="DefaultMaterial"/>).</summary>
    public SceneObject Build(ModelNode root, Material? material = null)
    {
        var m = material ?? DefaultMaterial;
        m.Log ??= _log;
        return BuildNode(root, m);
    }

    private SceneObject BuildNode(ModelNode node, Material material)
    {
        var obj = new SceneObject(node.Name, node.Tag)
        {
            LocalPosition = node.Position,
            LocalRotation = node.Rotation,
            LocalScale = node.Scale,
        };
        if (!node.Shown)
        {
            obj.SetShown(false);
        }

        if (node.Mesh is not null)
        {
            var r = new MeshRenderer { Mesh = node.Mesh };
            r.SharedMaterial = material;
            obj.Add(r);
        }

        if (!string.IsNullOrEmpty(node.Effect))
        {
            if (Effects.TryCreate(node.Effect, out var emitter))
            {
                obj.Add(emitter);
            }
            else if (_reported.Add(node.Effect))
            {
                _log.Warn($"model '{node.Name}': no particle effect named '{node.Effect}'; the node is left without one");
            }
        }

        foreach (var child in node.Children)
        {
            obj.AddChild(BuildNode(child, material));
        }

        return obj;
    }
}
