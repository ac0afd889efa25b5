using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Navigation;

/// <summary>
/// The runtime's navigation: the grid baked for the current level, the path search over it, and every agent.
/// Once a frame (late in the frame, on the scaled clock, so a paused game holds its ships) it plans the routes that
/// were asked for (a bounded number per frame, first come first served), steers each agent, keeps agents from
/// overlapping and writes their new positions. Without a grid agents sail straight for their destinations.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    /// <summary>Where the agents move within the late-frame stage: before camera follow and sound.</summary>
    public const int FrameOrder = -100;

    private readonly List<NavigationAgent> _agents = new();
    private Vector3[] _positions = new Vector3[16];
    private Vector2[] _separation = new Vector2[16];
    private bool[] _active = new bool[16];
    private readonly NeighbourGrid _neighbours = new();
    private PathSearch? _search;
    private int _planCursor;
    private bool _registered;
    private bool _warnedNoGrid;

    private NavigationWorld(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>The runtime served.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The grid of the current level; null until one is baked.</summary>
    public NavigationGrid? Grid { get; private set; }

    /// <summary>The path search over <see cref="Grid"/>, for one-off routes; null without a grid.</summary>
    public PathSearch? Search => _search;

    /// <summary>Goes up by one with every bake, so a debug overlay knows when to redraw the grid.</summary>
    public int GridVersion { get; private set; }

    /// <summary>Every agent registered (live ones; switched-off agents included).</summary>
    public IReadOnlyList<NavigationAgent> Agents => _agents;

    /// <summary>Routes planned since the world was made (a measure of planning work).</summary>
    public long PlansMade { get; private set; }

    /// <summary>Path searches allowed per frame; later requests wait for the next frame, following their old route.</summary>
    public int MaxPlansPerFrame { get; set; } = 24;

    /// <summary>A destination that moves further than this (metres) is planned afresh; the grid's cell size once baked.</summary>
    public float ReplanDistance { get; set; } = 1f;

    /// <summary>Seconds an agent may try to sail without gaining a metre before it counts as stuck (its time to turn about is added).</summary>
    public float StuckSeconds { get; set; } = 5f;

    /// <summary>How strongly agents steer away from agents nearby (0 turns it off).</summary>
    public float SeparationWeight { get; set; } = 1.5f;

    /// <summary>
    /// Width of the cells agents are bucketed in to find their neighbours; null sizes them to the widest agent's
    /// separation range, so no pair within range is missed. Infinite puts every agent in one cell (all pairs).
    /// </summary>
    internal float? NeighbourCellSize { get; set; }

    /// <summary>The navigation of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static NavigationWorld For(GameRuntime runtime)
    {
        var world = runtime.GetService<NavigationWorld>();
        if (world is null)
        {
            world = new NavigationWorld(runtime);
            runtime.SetService(world);
        }

        if (!world._registered)
        {
            world._registered = true;
            runtime.AddSystem(FrameStage.LateFrame, world, FrameOrder);
        }

        return world;
    }

    /// <summary>Bakes the grid of a level from its land footprints (when the level loads) and re-plans every agent on it.</summary>
    public NavigationGrid Bake(NavigationGridSettings settings, ReadOnlySpan<Footprint> footprints)
    {
        var grid = NavigationGrid.Bake(settings, footprints);
        Use(grid);
        Runtime.Log.Info($"navigation: baked {grid.Width}x{grid.Height} cells of {grid.CellSize:0.##} m from {footprints.Length} footprints, {grid.RegionCount} open-water regions");
        return grid;
    }

    /// <summary>
    /// Bakes the grid from the land colliders of the loaded level (see <see cref="LandFootprints"/>): call it once the
    /// level's islands and rocks are in the scene. <paramref name="keelDepth"/> is how far below the sea level land
    /// still blocks a hull.
    /// </summary>
    public NavigationGrid BakeFromColliders(NavigationGridSettings settings, float keelDepth = 1f)
    {
        var land = new List<Footprint>();
        LandFootprints.Collect(Runtime, land, keelDepth);
        return Bake(settings, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(land));
    }

    /// <summary>Puts a baked grid in use (null: none) and re-plans every agent on it.</summary>
    public void Use(NavigationGrid? grid)
    {
        Grid = grid;
        _search = grid is null ? null : new PathSearch(grid);
        ReplanDistance = grid?.CellSize ?? 1f;
        GridVersion++;
        for (var i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].HasDestination)
            {
                _agents[i].NeedsPlan = true;
            }
        }
    }

    /// <summary>Steps every agent: planning, steering, separation, then the transforms.</summary>
    public void Step(GameRuntime runtime)
    {
        var dt = runtime.Clock.Delta;
        if (!(dt > 0f) || _agents.Count == 0)
        {
            return;
        }

        if (Grid is null && !_warnedNoGrid)
        {
            _warnedNoGrid = true;
            runtime.Log.Warn("navigation: no grid baked; agents sail straight for their destinations");
        }

        Plan();
        var n = _agents.Count;
        var widest = 0f;
        for (var i = 0; i < n; i++)
        {
            var agent = _agents[i];
            _positions[i] = agent.Owner.Position;
            _active[i] = agent.ActiveAndEnabled;
            if (_active[i])
            {
                widest = float.Max(widest, agent.Radius);
            }
        }

        // Separation reaches 1.5 times two radii, overlaps two radii: cells that wide hold every pair in reach.
        var cellSize = NeighbourCellSize ?? (3f * widest);

        Separate(n, cellSize);
        for (var i = 0; i < n; i++)
        {
            var agent = _agents[i];
            if (agent.ActiveAndEnabled)
            {
                _positions[i] = agent.Steer(dt, _positions[i], _separation[i], Grid);
            }
        }

        ResolveOverlaps(n, cellSize);
        for (var i = 0; i < n; i++)
        {
            var agent = _agents[i];
            if (!agent.ActiveAndEnabled)
            {
                continue;
            }

            if (agent.Owner.Position != _positions[i])
            {
                agent.Owner.Position = _positions[i];
            }

            agent.WatchProgress(dt, _positions[i], StuckSeconds);
        }
    }

    /// <summary>
    /// True when a move from <paramref name="from"/> to <paramref name="to"/> goes too near land: into a cell with
    /// less than half the agent radius of clearance that is no clearer than where it started. An agent that has
    /// been pushed onto the shore can always back off.
    /// </summary>
    public static bool Blocked(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        var clearance = grid.ClearanceAt(to);
        return clearance < grid.AgentRadius * 0.5f && clearance < grid.ClearanceAt(from);
    }

    internal void Add(NavigationAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
            if (_positions.Length < _agents.Count)
            {
                Array.Resize(ref _positions, _agents.Count * 2);
                Array.Resize(ref _separation, _agents.Count * 2);
                Array.Resize(ref _active, _agents.Count * 2);
            }
        }
    }

    internal void Remove(NavigationAgent agent) => _agents.Remove(agent);

    private void Plan()
    {
        var n = _agents.Count;
        var budget = MaxPlansPerFrame;
        if (_planCursor >= n)
        {
            _planCursor = 0;
        }

        for (var k = 0; k < n && budget > 0; k++)
        {
            var agent = _agents[(_planCursor + k) % n];
            if (agent.NeedsPlan && agent.ActiveAndEnabled)
            {
                agent.Plan(_search);
                PlansMade++;
                budget--;
                if (budget == 0)
                {
                    _planCursor = (_planCursor + k + 1) % n;
                }
            }
        }
    }

    // Each pair is met once, the lower index first and its partners in ascending order, as an all-pairs pass
    // meets them: the sums come out the same to the last bit.
    private void Separate(int n, float cellSize)
    {
        for (var i = 0; i < n; i++)
        {
            _separation[i] = Vector2.Zero;
        }

        if (SeparationWeight <= 0f)
        {
            return;
        }

        _neighbours.Build(_positions.AsSpan(0, n), _active.AsSpan(0, n), cellSize);
        for (var i = 0; i < n; i++)
        {
            if (!_active[i])
            {
                continue;
            }

            var a = _agents[i];
            var pa = new Vector2(_positions[i].X, _positions[i].Z);
            foreach (var j in _neighbours.Later(i))
            {
                var b = _agents[j];
                var range = (a.Radius + b.Radius) * 1.5f;
                var d = pa - new Vector2(_positions[j].X, _positions[j].Z);
                var dist2 = d.LengthSquared();
                if (dist2 >= range * range || dist2 < 1e-10f)
                {
                    continue;
                }

                var dist = float.Sqrt(dist2);
                var push = d / dist * ((1f - (dist / range)) * SeparationWeight);
                _separation[i] += push;
                _separation[j] -= push;
            }
        }
    }

    // Pairs in the order an all-pairs pass takes them. The cells are bucketed at the positions after steering; the
    // pushes move agents a fraction of a cell, so a pair they bring together within the frame is still found.
    private void ResolveOverlaps(int n, float cellSize)
    {
        for (var i = 0; i < n; i++)
        {
            _agents[i].Touching = false;
        }

        _neighbours.Build(_positions.AsSpan(0, n), _active.AsSpan(0, n), cellSize);
        for (var i = 0; i < n; i++)
        {
            if (!_active[i])
            {
                continue;
            }

            var a = _agents[i];
            foreach (var j in _neighbours.Later(i))
            {
                var b = _agents[j];
                var reach = a.Radius + b.Radius;
                var dx = _positions[i].X - _positions[j].X;
                var dz = _positions[i].Z - _positions[j].Z;
                var dist2 = (dx * dx) + (dz * dz);
                if (dist2 >= reach * reach)
                {
                    continue;
                }

                var dist = float.Sqrt(dist2);
                Vector3 normal;
                if (dist > 1e-5f)
                {
                    normal = new Vector3(dx / dist, 0f, dz / dist);
                }
                else
                {
                    // Exactly on top of each other: part them along a fixed direction per pair.
                    var angle = (i * 2.39996f) + j;
                    normal = new Vector3(float.Cos(angle), 0f, float.Sin(angle));
                }

                var half = normal * ((reach - dist) * 0.5f);
                var movedA = TryPush(i, half);
                var movedB = TryPush(j, -half);
                // Where land holds one back, the other gives way by the whole overlap.
                if (!movedA && movedB)
                {
                    TryPush(j, -half);
                }
                else if (movedA && !movedB)
                {
                    TryPush(i, half);
                }

                a.Touching = true;
                b.Touching = true;
            }
        }
    }

    private bool TryPush(int i, Vector3 offset)
    {
        var to = _positions[i] + offset;
        if (Grid is not null && Blocked(Grid, _positions[i], to))
        {
            return false;
        }

        _positions[i] = to;
        return true;
    }
}
