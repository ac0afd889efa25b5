using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes.SeaTrial;

/// <summary>
/// A SeaTrial agent: sails its patrol points in turn and chases the driven vessel when it comes within
/// <see cref="ChaseDistance"/>, stopping <see cref="StopDistance"/> short. Its body is kinematic while it
/// sails; a blast releases it and it becomes a wreck: it stops, burns, sinks and is replaced at its first
/// patrol point.
/// </summary>
public sealed class SeaTrialPatrol : Behaviour
{
    private NavigationAgent? _agent;
    private PhysicsBody? _body;
    private Buoyancy? _floats;
    private int _next;
    private bool _wrecked;

    /// <summary>The points sailed in turn.</summary>
    public Vector3[] Points = [];

    /// <summary>The vessel chased.</summary>
    public SceneObject? Quarry;

    /// <summary>Within this many metres the agent gives chase.</summary>
    public float ChaseDistance = 220f;

    /// <summary>How far short of the vessel a chase stops.</summary>
    public float StopDistance = 60f;

    /// <summary>Seconds from release until the wreck's replacement appears.</summary>
    public float RespawnSeconds = 12f;

    /// <summary>Builds this ship again at its first patrol point.</summary>
    public Template? Respawn;

    /// <summary>True while it chases the vessel.</summary>
    public bool Chasing { get; private set; }

    /// <summary>True once a blast set it adrift.</summary>
    public bool Wrecked => _wrecked;

    /// <summary>A patrol ship: hull model, kinematic body, floats, a navigation agent and this behaviour, tagged "Enemy".</summary>
    public static SceneObject BuildShip(string name, ModelFactory factory, ShipDesign design, Vector3[] points, SceneObject quarry)
    {
        var ship = new SceneObject(name, "Enemy");
        ship.AddChild(factory.Build(ShipModels.Build(design)));
        var fitting = SeaTrialScene.Fitting(design);
        ship.Add(new BoxCollider
        {
            Size = new Vector3(design.Beam * 0.9f, design.Draft + design.Freeboard, design.Length * 0.92f),
            Center = new Vector3(0f, (design.Freeboard - design.Draft) * 0.5f, 0f),
        });
        ship.Add(new PhysicsBody { Mass = fitting.MassKilograms, IsKinematic = true });
        ship.Add(new Buoyancy { HalfWidth = design.Beam * 0.4f, HalfLength = design.Length * 0.38f, Draft = design.Draft, SinkSeconds = 3f });
        ship.Add(new NavigationAgent { Speed = 8f, Acceleration = 1.5f, AngularSpeed = 22f, Radius = design.Beam, StoppingDistance = 8f });
        ship.Add(new SeaTrialPatrol { Points = points, Quarry = quarry });
        return ship;
    }

    protected override void OnStart()
    {
        _agent = Owner.Get<NavigationAgent>();
        _body = Owner.Get<PhysicsBody>();
        _floats = Owner.Get<Buoyancy>();
        _next = Points.Length > 1 ? 1 : 0;
        if (_agent is not null && Points.Length > 0)
        {
            _agent.Destination = Points[_next];
        }
    }

    protected override void OnFrame()
    {
        if (_agent is null)
        {
            return;
        }

        if (_body is { IsReleased: true } && !_wrecked)
        {
            Wreck();
            return;
        }

        if (_wrecked)
        {
            if (_floats is { IsSunk: true } && Owner.Shown)
            {
                Owner.SetShown(false);
            }

            return;
        }

        var chase = Quarry is { IsRemoved: false } && Vector3.Distance(Quarry.Position, Owner.Position) < ChaseDistance;
        if (chase)
        {
            _agent.StoppingDistance = StopDistance;
            _agent.Destination = Quarry!.Position;
        }
        else if (Points.Length > 0)
        {
            if (Chasing || _agent.HasArrived)
            {
                if (!Chasing)
                {
                    _next = (_next + 1) % Points.Length;
                }

                _agent.StoppingDistance = 8f;
                _agent.Destination = Points[_next];
            }
        }

        Chasing = chase;
    }

    private void Wreck()
    {
        _wrecked = true;
        _agent!.Enabled = false;
        Log.Info($"SeaTrial: {Owner.Name} is a wreck");
        var hull = Owner.GetChild(0).Child(ArtNames.Hull);
        foreach (var part in new[] { ArtNames.Fire, ArtNames.Smoke, ArtNames.FireAft })
        {
            hull?.Child(part)?.SetShown(true);
        }

        if (Respawn is not null && Points.Length > 0)
        {
            CallLater(nameof(Replace), RespawnSeconds);
        }
    }

    /// <summary>Builds the replacement ship at the first patrol point (called by name after the wreck).</summary>
    public void Replace()
    {
        if (Respawn is not null && Owner.Parent is { } parent)
        {
            var fresh = Runtime.Spawn(Respawn, Points[0], Quaternion.Identity, parent);
            fresh.Require<SeaTrialPatrol>().Respawn = Respawn;
        }

        Runtime.Remove(Owner, 2f);
    }
}
