using System.Numerics;
using System.Runtime.CompilerServices;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// Turns a <see cref="ModelNode"/> tree into a detached scene object tree: one object per node with the
/// node's name, tag, transform and shown switch; a <see cref="MeshRenderer"/> where the node has a mesh
/// (sharing one material unless told otherwise); and a particle emitter where the node names an effect from
/// <see cref="Effects"/>. An unknown effect name is logged once and the node stays a plain anchor. Parts marked
/// <see cref="ModelNode.FixedToParent"/> are drawn as part of their parent's mesh; every build of the same
/// model gets the same merged meshes, so repeated designs still share their meshes.
/// </summary>
public sealed class ModelFactory
{
    // Merged meshes by the node they replace the mesh of, kept while the model lives, across factories.
    private static readonly ConditionalWeakTable<ModelNode, Merged> MergedMeshes = new();

    private readonly EngineLog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<ModelNode> _folded = new(ReferenceEqualityComparer.Instance);

    /// <summary>A factory that logs to <paramref name="log"/>, resolving effect names in <paramref name="effects"/> (none when not given) and sharing a white material unless given another.</summary>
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
        _folded.Clear();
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

        if (node.Mesh is not null && !_folded.Contains(node))
        {
            var r = new MeshRenderer { Mesh = MeshOf(node) };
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

    // A part that may be drawn as part of its parent's mesh.
    private static bool Foldable(ModelNode node) => node.FixedToParent && node.Shown && node.Mesh is not null;

    // The node's mesh with the meshes of its fixed parts (and theirs) folded in, built once per model and
    // rebuilt only if the parts changed since. The parts folded in are added to _folded. Parts that would
    // take the mesh past its vertex limit stay apart.
    private MeshData MeshOf(ModelNode node)
    {
        var parts = new List<(ModelNode Node, Matrix4x4 Place)>();
        var vertices = node.Mesh!.VertexCount;
        CollectFixed(node, Matrix4x4.Identity, parts, ref vertices);
        if (parts.Count == 0)
        {
            return node.Mesh;
        }

        foreach (var (part, _) in parts)
        {
            _folded.Add(part);
        }

        if (MergedMeshes.TryGetValue(node, out var merged) && merged.Matches(node.Mesh, parts))
        {
            return merged.Mesh;
        }

        var mesh = new MeshData(node.Mesh.Name);
        mesh.Append(node.Mesh, Matrix4x4.Identity);
        foreach (var (part, place) in parts)
        {
            mesh.Append(part.Mesh!, place);
        }

        MergedMeshes.AddOrUpdate(node, new Merged(node.Mesh, parts, mesh));
        return mesh;
    }

    private void CollectFixed(ModelNode node, Matrix4x4 toNode, List<(ModelNode, Matrix4x4)> parts, ref int vertices)
    {
        foreach (var child in node.Children)
        {
            if (!Foldable(child))
            {
                continue;
            }

            if (vertices + child.Mesh!.VertexCount > ushort.MaxValue)
            {
                _log.Warn($"model '{node.Name}': part '{child.Name}' would take one mesh past {ushort.MaxValue} vertices; it is drawn apart");
                continue;
            }

            vertices += child.Mesh.VertexCount;
            var place = Matrix4x4.CreateScale(child.Scale) * Matrix4x4.CreateFromQuaternion(child.Rotation) * Matrix4x4.CreateTranslation(child.Position) * toNode;
            parts.Add((child, place));
            CollectFixed(child, place, parts, ref vertices);
        }
    }

    private sealed class Merged(MeshData source, List<(ModelNode Node, Matrix4x4 Place)> parts, MeshData mesh)
    {
        private readonly (MeshData Mesh, Matrix4x4 Place)[] _parts = parts.Select(p => (p.Node.Mesh!, p.Place)).ToArray();

        public MeshData Mesh { get; } = mesh;

        public bool Matches(MeshData node, List<(ModelNode Node, Matrix4x4 Place)> now)
        {
            if (!ReferenceEquals(node, source) || now.Count != _parts.Length)
            {
                return false;
            }

            for (var i = 0; i < now.Count; i++)
            {
                if (!ReferenceEquals(now[i].Node.Mesh, _parts[i].Mesh) || now[i].Place != _parts[i].Place)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
