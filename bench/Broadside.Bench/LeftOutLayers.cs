using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Bench;

/// <summary>
/// A diagnostic for the window battle bench: leaves whole layers of the picture out of every frame, so the swap
/// part of a run with one layer missing, set beside a full run's, shows what that layer's pixels cost the
/// rasteriser. Layers: "sea" (the sea's tiles), "ships" (the vessel's and the enemies' meshes), "land" (every
/// other mesh: islands, props), "particles" (every emitter, switched off, so none is simulated either) and "ui"
/// (the UI is laid out but not drawn). The game plays on as usual underneath.
/// </summary>
internal sealed class LeftOutLayers
{
    private static readonly string[] Known = ["sea", "ships", "land", "particles", "ui"];

    private readonly bool _sea;
    private readonly bool _ships;
    private readonly bool _land;
    private readonly bool _particles;
    private readonly HashSet<SceneObject> _shipRoots = new(ReferenceEqualityComparer.Instance);

    private LeftOutLayers(HashSet<string> names)
    {
        _sea = names.Contains("sea");
        _ships = names.Contains("ships");
        _land = names.Contains("land");
        _particles = names.Contains("particles");
        LeavesUi = names.Contains("ui");
    }

    /// <summary>Whether the UI is left undrawn.</summary>
    public bool LeavesUi { get; }

    /// <summary>The layers named in <paramref name="list"/> (comma-separated); null when it names none; throws on an unknown one.</summary>
    public static LeftOutLayers? Parse(string list)
    {
        var names = new HashSet<string>(list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.OrdinalIgnoreCase);
        if (names.Count == 0)
        {
            return null;
        }

        foreach (var n in names)
        {
            if (Array.IndexOf(Known, n.ToLowerInvariant()) < 0)
            {
                throw new ArgumentException($"--leave-out: no layer '{n}' (layers: {string.Join(", ", Known)})");
            }
        }

        return new LeftOutLayers(names);
    }

    /// <summary>Puts the UI renderer that draws nothing in the runtime's place, before the first UI frame asks for it.</summary>
    public void Install(GameRuntime runtime)
    {
        if (LeavesUi && runtime.GetService<IUiRenderer>() is { } inner)
        {
            runtime.SetService<IUiRenderer>(new UndrawnUi(inner));
        }
    }

    /// <summary>Switches the left-out layers' renderers and emitters off (ships and effects come and go, so every frame).</summary>
    public void Apply(GameRuntime runtime)
    {
        var world = RenderWorld.Of(runtime);
        _shipRoots.Clear();
        if (GamePlayHandler.instance is { } handler)
        {
            foreach (var ship in handler.EnemyRobot)
            {
                if (ship is not null)
                {
                    _shipRoots.Add(ship);
                }
            }

            if (handler.ObjectToChase is { } vessel)
            {
                _shipRoots.Add(vessel);
            }
        }

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = LayerOf(r.Owner);
            if ((layer == 0 && _sea) || (layer == 1 && _ships) || (layer == 2 && _land))
            {
                r.Enabled = false;
            }
        }

        if (_particles)
        {
            var emitters = world.Emitters;
            for (var i = emitters.Count - 1; i >= 0; i--)
            {
                emitters[i].Enabled = false;
            }
        }
    }

    /// <summary>0 for the sea, 1 for a ship, 2 for the rest.</summary>
    private int LayerOf(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.Name == "SeaTiles")
            {
                return 0;
            }

            if (_shipRoots.Contains(at))
            {
                return 1;
            }
        }

        return 2;
    }

    /// <summary>Hands everything on to the window's UI renderer except the drawing.</summary>
    private sealed class UndrawnUi(IUiRenderer inner) : IUiRenderer
    {
        public bool IsOpen => inner.IsOpen;

        public Vector2 WindowSize => inner.WindowSize;

        public void Draw(UiSystem ui, double seconds)
        {
        }

        public void Unload(UiPicture picture) => inner.Unload(picture);

        public void Release() => inner.Release();
    }
}
