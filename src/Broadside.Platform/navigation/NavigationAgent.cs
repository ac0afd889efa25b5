using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Navigation;

/// <summary>
/// Sails its scene object to a destination over open water: it plans on the runtime's navigation grid, turns at a
/// limited rate, speeds up and slows down, keeps clear of other agents and stops short of the destination by the
/// stopping distance. It moves the object's transform on the sea plane (X and Z) and turns it about the vertical
/// axis; the object's height, heel and pitch are left alone. Switched off (<see cref="Behaviour.Enabled"/> false)
/// it stops where it is. The <see cref="NavigationWorld"/> of the runtime steps every agent once a frame.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private readonly NavigationPath _path = new();
    private float[] _remainingAfter = new float[32];
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private int _corner;
    private float _speed;
    private Vector3 _heading = Axes.Forward;
    private Vector2 _drift;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _unreachableLogged;
    private bool _stuckLogged;
    private bool _badDestinationLogged;
    private bool _detourPlanned;
    private Vector2 _progressMark;
    private float _sinceProgress;
    private NavigationWorld? _world;

    /// <summary>Top speed in metres per second; 0 holds the agent where it is.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, in metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Fastest turn, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent halts once it is this many metres (along its path) from the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's own size for keeping clear of other agents, in metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Where the agent is sent. Setting it plans a new route once it is more than a cell from where the current route was planned for; smaller moves shift the end of the route. A point that is not a number is logged once and ignored.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
            {
                // A destination computed from a broken position: keep the old course rather than sail off the map.
                if (!_badDestinationLogged)
                {
                    _badDestinationLogged = true;
                    (Owner?.Runtime?.Log)?.Warn($"navigation: '{Owner?.Name}' was sent to {value}; ignored, it keeps its course");
                }

                return;
            }

            _badDestinationLogged = false;
            _destination = value;
            _hasDestination = true;
            var replan = _world?.ReplanDistance ?? 1f;
            if (!_hasPath || Vector2.DistanceSquared(Xz(value), Xz(_plannedFor)) > replan * replan)
            {
                NeedsPlan = true;
            }
            else if (!_path.EndsShort)
            {
                // The route stays the one searched for the first point: a target that drifts a little every
                // frame is searched for afresh once it is a cell away from there, so the end never drags over land.
                _path.SetEnd(NavigationPath.Flat(value));
            }
        }
    }

    /// <summary>True once a destination has been given.</summary>
    public bool HasDestination => _hasDestination;

    /// <summary>True while the agent has a route to follow.</summary>
    public bool HasPath => _hasPath;

    /// <summary>True when the route ends short of the destination because the destination cannot be reached.</summary>
    public bool DestinationUnreachable => _hasPath && _path.EndsShort;

    /// <summary>True when the agent is within its stopping distance of the end of its route (or has nowhere to go).</summary>
    public bool HasArrived { get; private set; } = true;

    /// <summary>Metres left along the route; 0 without one.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Current forward speed in metres per second.</summary>
    public float CurrentSpeed => _speed;

    /// <summary>Current velocity on the sea plane.</summary>
    public Vector3 Velocity => _heading * _speed;

    /// <summary>The corners still ahead on the route, the last being its end (for debug drawing).</summary>
    public ReadOnlySpan<Vector3> Corners => _hasPath ? _path.Corners[Math.Min(_corner, _path.Count)..] : ReadOnlySpan<Vector3>.Empty;

    /// <summary>True while the agent has been trying to get somewhere without moving a metre for <see cref="NavigationWorld.StuckSeconds"/> (plus the time it takes to turn about).</summary>
    public bool IsStuck { get; private set; }

    /// <summary>The whole current route.</summary>
    public NavigationPath Path => _path;

    /// <summary>The share of a shove's drift the water takes away per second.</summary>
    public float DriftDrag { get; set; } = 1.5f;

    /// <summary>What is left of the shoves on the sea plane, in metres per second.</summary>
    public Vector3 Drift => new(_drift.X, 0f, _drift.Y);

    /// <summary>
    /// Shoves the agent by <paramref name="velocityChange"/> on the sea plane (its upward part is left out: the
    /// agent keeps its height): it drifts on top of its own way until the water has taken the drift, and never onto land.
    /// </summary>
    public void Push(Vector3 velocityChange)
    {
        if (float.IsFinite(velocityChange.X) && float.IsFinite(velocityChange.Z))
        {
            _drift += new Vector2(velocityChange.X, velocityChange.Z);
        }
    }

    internal bool NeedsPlan { get; set; }

    internal bool Touching { get; set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        // A revived instance (a reusable template's) starts its life with no course of an earlier one.
        ResetPath();
        _destination = default;
        _plannedFor = default;
        _corner = 0;
        _speed = 0f;
        _heading = Axes.Forward;
        _drift = Vector2.Zero;
        _unreachableLogged = false;
        _stuckLogged = false;
        _badDestinationLogged = false;
        _detourPlanned = false;
        _progressMark = default;
        _sinceProgress = 0f;
        HasArrived = true;
        RemainingDistance = 0f;
        IsStuck = false;
        Touching = false;
        _world = NavigationWorld.For(Runtime);
        _world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (_hasDestination)
        {
            NeedsPlan = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _speed = 0f;
        _drift = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected override void OnRemoved() => _world?.Remove(this);

    /// <summary>Forgets the route and the destination; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        NeedsPlan = false;
        _path.Clear();
    }

    internal void Plan(PathSearch? search)
    {
        NeedsPlan = false;
        var from = Owner.Position;
        if (search is null)
        {
            _path.Clear();
            _path.Add(NavigationPath.Flat(_destination));
        }
        else if (!search.FindPath(from, _destination, _path))
        {
            _hasPath = false;
            return;
        }

        _hasPath = true;
        _corner = 0;
        _plannedFor = _destination;
        if (_remainingAfter.Length < _path.Count)
        {
            Array.Resize(ref _remainingAfter, _path.Count * 2);
        }

        var corners = _path.Corners;
        var after = 0f;
        for (var i = corners.Length - 1; i >= 0; i--)
        {
            _remainingAfter[i] = after;
            if (i > 0)
            {
                after += Vector3.Distance(corners[i - 1], corners[i]);
            }
        }

        if (_path.EndsShort)
        {
            // Just off a coast, within a hull's clearance of open water (a target hugging the shore), the agent
            // goes as near as it may without a word; a point inland or in a sea it cannot reach is logged once.
            var grid = search?.Grid;
            var nearShore = grid is not null && Vector2.Distance(Xz(_destination), Xz(_path.End)) <= grid.AgentRadius + grid.CellSize;
            if (!_unreachableLogged && !nearShore)
            {
                _unreachableLogged = true;
                var end = _path.End;
                Log.Info($"navigation: '{Owner.Name}' cannot reach ({_destination.X:0.#}, {_destination.Z:0.#}); sailing for the nearest open water at ({end.X:0.#}, {end.Z:0.#})");
            }
        }
        else
        {
            _unreachableLogged = false;
        }
    }

    /// <summary>
    /// Watches for an agent that wants to sail but makes no headway (pressed against a coast, say): once
    /// <paramref name="stuckSeconds"/> pass without a metre gained (plus the time a full turn about takes, so a slow
    /// turner coming round is not counted), it plans afresh and tries again. It logs the first time only, until the
    /// agent next arrives somewhere. Time spent pressed against another agent (queued behind ships that hold the
    /// spot, say) does not count: another route would not help, and the ships part by themselves.
    /// </summary>
    internal void WatchProgress(float dt, Vector3 position, float stuckSeconds)
    {
        var p = Xz(position);
        if (HasArrived)
        {
            _stuckLogged = false;
        }

        if (HasArrived || Speed <= 0f || !_hasPath || Vector2.DistanceSquared(p, _progressMark) >= 1f)
        {
            _progressMark = p;
            _sinceProgress = 0f;
            IsStuck = false;
            return;
        }

        if (Touching)
        {
            // Queued behind another ship rather than held by the coast: the clock waits until they part.
            return;
        }

        _sinceProgress += dt;
        var turnAbout = AngularSpeed > 0f ? 180f / AngularSpeed : 0f;
        if (_sinceProgress < stuckSeconds + turnAbout)
        {
            return;
        }

        _sinceProgress = 0f;
        IsStuck = true;
        NeedsPlan = true;
        if (!_stuckLogged)
        {
            _stuckLogged = true;
            Log.Warn($"navigation: '{Owner.Name}' is stuck at ({p.X:0.#}, {p.Y:0.#}) on its way to ({_destination.X:0.#}, {_destination.Z:0.#}); planning afresh");
        }
    }

    /// <summary>One frame of steering and drift: returns the new position on the sea plane and turns the object.</summary>
    internal Vector3 Steer(float dt, Vector3 position, Vector2 separation, NavigationGrid? grid) =>
        DriftOn(dt, Sail(dt, position, separation, grid), grid);

    private Vector3 DriftOn(float dt, Vector3 position, NavigationGrid? grid)
    {
        if (_drift == Vector2.Zero)
        {
            return position;
        }

        var move = _drift * dt;
        _drift *= float.Exp(-float.Max(0f, DriftDrag) * dt);
        if (_drift.LengthSquared() < 1e-4f)
        {
            _drift = Vector2.Zero;
        }

        var next = position + new Vector3(move.X, 0f, move.Y);
        if (grid is not null && NavigationWorld.Blocked(grid, position, next))
        {
            // The shore takes the rest of the shove.
            _drift = Vector2.Zero;
            return position;
        }

        return next;
    }

    private Vector3 Sail(float dt, Vector3 position, Vector2 separation, NavigationGrid? grid)
    {
        var forward = Owner.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        var heading = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : new Vector2(_heading.X, _heading.Z);
        var p = Xz(position);
        var wanted = Vector2.Zero;
        var desiredSpeed = 0f;
        RemainingDistance = 0f;
        HasArrived = true;
        if (_hasPath && _path.Count > 0)
        {
            var corners = _path.Corners;
            var last = corners.Length - 1;
            var reach = float.Max(0.5f, (grid?.CellSize ?? 1f) * 0.5f);
            while (_corner < last && Vector2.DistanceSquared(p, Xz(corners[_corner])) <= reach * reach)
            {
                _corner++;
            }

            var target = Xz(corners[_corner]);
            var toTarget = target - p;
            var distance = toTarget.Length();
            RemainingDistance = distance + _remainingAfter[_corner];
            var stop = float.Max(StoppingDistance, 0.05f);
            // Pressed against an agent that holds the spot, near enough counts as there.
            HasArrived = RemainingDistance <= stop || (Touching && RemainingDistance <= stop + (Radius * 2f));
            if (!HasArrived && distance > 1e-5f)
            {
                wanted = toTarget / distance;
                desiredSpeed = float.Min(Speed, float.Sqrt(2f * Acceleration * (RemainingDistance - stop)));
                if (_corner == last)
                {
                    // Slow enough that the turning circle fits inside the distance left.
                    desiredSpeed = float.Min(desiredSpeed, float.Max(0.2f, AngularSpeed * (float.Pi / 180f) * distance * 0.5f));
                }
            }
        }

        if (wanted != Vector2.Zero && separation != Vector2.Zero)
        {
            var mixed = wanted + separation;
            if (mixed.LengthSquared() > 1e-8f)
            {
                wanted = Vector2.Normalize(mixed);
            }
        }

        var turn = 0f;
        if (wanted != Vector2.Zero)
        {
            var error = float.Atan2((heading.Y * wanted.X) - (heading.X * wanted.Y), Vector2.Dot(heading, wanted));
            var maxTurn = AngularSpeed * (float.Pi / 180f) * dt;
            turn = Math.Clamp(error, -maxTurn, maxTurn);
            var left = float.Abs(error - turn);
            // A ship cannot sail sideways: far off course it turns first, then gathers way.
            desiredSpeed *= left >= float.Pi * 0.5f ? 0f : float.Cos(left);
        }

        if (turn != 0f)
        {
            Owner.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Owner.Rotation, Quaternion.CreateFromAxisAngle(Axes.Up, turn)));
            var c = float.Cos(turn);
            var s = float.Sin(turn);
            heading = new Vector2((heading.X * c) + (heading.Y * s), (heading.Y * c) - (heading.X * s));
        }

        var step = Acceleration * dt;
        _speed = _speed < desiredSpeed ? float.Min(desiredSpeed, _speed + step) : float.Max(desiredSpeed, _speed - step);
        _heading = new Vector3(heading.X, 0f, heading.Y);
        if (_speed <= 0f)
        {
            return position;
        }

        var move = heading * (_speed * dt);
        var next = position + new Vector3(move.X, 0f, move.Y);
        if (grid is null || !NavigationWorld.Blocked(grid, position, next))
        {
            if (grid is null || grid.IsOpenAt(next))
            {
                _detourPlanned = false;
            }

            return next;
        }

        // Held by the shore: pushed off open water (by a turn too wide or by another ship), the route ahead was planned
        // from open water and may run over land from here, so it plans afresh from where it is (by way of the nearest
        // open water), once until it sails freely on open water again.
        if (!_detourPlanned && _hasPath)
        {
            _detourPlanned = true;
            NeedsPlan = true;
        }

        // Meanwhile it slides along the coast where one axis is still free; otherwise it stops and keeps turning.
        var alongX = position + new Vector3(move.X, 0f, 0f);
        if (!NavigationWorld.Blocked(grid, position, alongX))
        {
            return alongX;
        }

        var alongZ = position + new Vector3(0f, 0f, move.Y);
        if (!NavigationWorld.Blocked(grid, position, alongZ))
        {
            return alongZ;
        }

        _speed = 0f;
        return position;
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
}
