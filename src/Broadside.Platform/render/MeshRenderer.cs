namespace Broadside.Platform.Render;

/// <summary>
/// Draws a <see cref="MeshData"/> at its object's transform with the first material slot (meshes here have
/// one part, so further slots are kept for callers that address materials by index but are not drawn).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshData? _mesh;
    private RenderWorld? _world;
    private bool _retained;

    /// <summary>The mesh drawn; its GPU copy is made on first draw and freed when no renderer uses it.</summary>
    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
            {
                return;
            }

            if (_retained)
            {
                _world!.ReleaseMesh(_mesh);
                _world.RetainMesh(value);
            }

            _mesh = value;
        }
    }

    /// <summary>Index in the world's draw list, -1 when not drawn.</summary>
    internal int DrawIndex { get; set; } = -1;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        base.OnCreate();
        _world = RenderWorld.Of(Runtime);
        _world.RetainMesh(_mesh);
        _retained = true;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => _world?.AddRenderer(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => _world?.RemoveRenderer(this);

    /// <inheritdoc/>
    protected override void OnRemoved()
    {
        if (_retained)
        {
            _world!.RemoveRenderer(this);
            _world.ReleaseMesh(_mesh);
            _retained = false;
        }
    }
}
