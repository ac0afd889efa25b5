/*
 * Draws a line overlay for the sea trial, resubmitted from OnFrame on every frame in which it is
 * shown. OnStart fetches the key input and the line drawer, and OnFrame passes that drawer to
 * three passes: collider shapes, the navigation grid's edges and agents' routes. Shapes and routes
 * are read afresh for each drawing, while the grid edges are kept in a list and traced again only
 * when the grid's version changes.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.SeaTrial;

/// <summary>
/// F3 switches the development view on and off: every collider (yellow, triggers green; boxes and spheres as they are,
/// meshes by their bounds), the edge of
/// the navigation grid's blocked water (red) and each agent's route ahead (cyan).
/// </summary>
public sealed class SeaTrialDebugView : Behaviour
{
    private static readonly ColorF ShapeColor = new(1f, 0.9f, 0.2f);
    private static readonly ColorF TriggerColor = new(0.3f, 1f, 0.4f);
    private static readonly ColorF GridColor = new(1f, 0.25f, 0.2f);
    private static readonly ColorF PathColor = new(0.2f, 0.95f, 1f);

    private readonly List<Collider> _colliders = new();
    private readonly List<(Vector3 From, Vector3 To)> _gridEdges = new();
    private InputState? _input;
    private DebugLines? _lines;
    /// <summary>
    /// Version of the grid that _gridEdges was traced from, or -1 before the first trace.
    /// </summary>
    private int _gridVersion = -1;

    /// <summary>Whether the view is drawn.</summary>
    public bool Shown { get; set; }

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _lines = DebugLines.Of(Runtime);
    }

    protected override void OnFrame()
    {
        if (_input is not null && _input.WasKeyPressed(Key.F3))
        {
            Shown = !Shown;
            Log.Info($"SeaTrial: debug view {(Shown ? "on" : "off")}");
        }

        // Tested after the key, so a hidden view can still be switched on, and a press takes
        // effect in the same frame.
        if (!Shown || _lines is null)
        {
            return;
        }

        DrawShapes(_lines);
        DrawGrid(_lines);
        DrawPaths(_lines);
    }

    private void DrawShapes(DebugLines lines)
    {
        Runtime.FindBehaviours(_colliders);
        foreach (var c in _colliders)
        {
            if (!c.IsInWorld || c.Layer == PhysicsLayers.Water)
            {
                continue;
            }

            var color = c.IsTrigger ? TriggerColor : ShapeColor;
            var world = c.Owner.WorldMatrix;
            switch (c)
            {
                case BoxCollider box:
                    // The centre offset is applied first and the owner's matrix second, so the
                    // offset turns and moves with the owner. Swapping the factors would apply it
                    // along the world axes.
                    lines.Box(Matrix4x4.CreateTranslation(box.Center) * world, box.Size * 0.5f, color);
                    break;
                case SphereCollider ball:
                    var at = Vector3.Transform(ball.Center, world);
                    // The world matrix places the centre only; the radius is drawn as stored,
                    // whatever the owner's scale.
                    lines.Circle(at, ball.Radius, color, 12);
                    lines.Line(at - new Vector3(0f, ball.Radius, 0f), at + new Vector3(0f, ball.Radius, 0f), color);
                    break;
                default:
                    var (min, max) = c.Bounds;
                    // No owner matrix here, so the box stays aligned to the world axes. Bounds
                    // from (2, 0, 4) to (6, 2, 10) give centre (4, 1, 7) and half size (2, 1, 3).
                    lines.Box(Matrix4x4.CreateTranslation((min + max) * 0.5f), (max - min) * 0.5f, color);
                    break;
            }
        }

        // Emptied so the reused list holds no references to colliders between frames.
        _colliders.Clear();
    }

    private void DrawGrid(DebugLines lines)
    {
        var nav = NavigationWorld.For(Runtime);
        var grid = nav.Grid;
        if (grid is null)
        {
            return;
        }

        // Tracing visits the whole grid, so it runs only on a version change; other frames redraw
        // the stored edges.
        if (nav.GridVersion != _gridVersion)
        {
            _gridVersion = nav.GridVersion;
            TraceBlockedEdges(grid);
        }

        foreach (var (from, to) in _gridEdges)
        {
            lines.Line(from, to, GridColor);
        }
    }

    /// <summary>The cell edges between open and blocked water, a little above the sea, worked out once per grid.</summary>
    private void TraceBlockedEdges(NavigationGrid grid)
    {
        _gridEdges.Clear();
        var s = grid.CellSize;
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                // Edges are added from the blocked side only, so a blocked-open border is stored
                // once and two blocked neighbours add nothing.
                if (grid.IsOpen(x, z))
                {
                    continue;
                }

                // With cell size 4 and a centre at (10, 0, 6), h is 2 and the -X edge runs from
                // (8, 0.5, 4) to (8, 0.5, 8).
                var c = grid.CellCenter(x, z) + new Vector3(0f, 0.5f, 0f);
                var h = s * 0.5f;
                // On the outermost cells this asks about indices outside the grid, such as -1, so
                // IsOpen has to accept them.
                if (grid.IsOpen(x - 1, z))
                {
                    _gridEdges.Add((c + new Vector3(-h, 0f, -h), c + new Vector3(-h, 0f, h)));
                }

                if (grid.IsOpen(x + 1, z))
                {
                    _gridEdges.Add((c + new Vector3(h, 0f, -h), c + new Vector3(h, 0f, h)));
                }

                if (grid.IsOpen(x, z - 1))
                {
                    _gridEdges.Add((c + new Vector3(-h, 0f, -h), c + new Vector3(h, 0f, -h)));
                }

                if (grid.IsOpen(x, z + 1))
                {
                    _gridEdges.Add((c + new Vector3(-h, 0f, h), c + new Vector3(h, 0f, h)));
                }
            }
        }
    }

    private void DrawPaths(DebugLines lines)
    {
        var agents = NavigationWorld.For(Runtime).Agents;
        var lift = new Vector3(0f, 1f, 0f);
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.ActiveAndEnabled)
            {
                continue;
            }

            var from = agent.Owner.Position + lift;
            var corners = agent.Corners;
            // Each segment starts where the last ended, beginning at the agent itself; with no
            // corners only the destination circle is drawn.
            for (var k = 0; k < corners.Length; k++)
            {
                var to = corners[k] + lift;
                lines.Line(from, to, PathColor);
                from = to;
            }

            lines.Circle(agent.Destination + lift, 4f, PathColor);
        }
    }
}
