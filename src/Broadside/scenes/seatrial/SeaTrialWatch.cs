using System.Numerics;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.SeaTrial;

/// <summary>
/// Watches the SeaTrial for two defects and logs each once per object: a dynamic body that falls through the
/// world (below <see cref="FallDepth"/> without being a sinking wreck), and an agent stuck on a coast (on its
/// way somewhere, yet hardly moved for <see cref="StuckSeconds"/>). Checks twice a second.
/// </summary>
public sealed class SeaTrialWatch : Behaviour
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<NavigationAgent> _agents = new();
    private readonly HashSet<SceneObject> _reported = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<NavigationAgent, (Vector3 At, double Since)> _progress = new(ReferenceEqualityComparer.Instance);

    /// <summary>Depth below the sea at which a body that is not a wreck has fallen through.</summary>
    public float FallDepth = 30f;

    /// <summary>Seconds an agent under way may go without making <see cref="StuckMetres"/> before it counts as stuck.</summary>
    public float StuckSeconds = 8f;

    /// <summary>The progress an agent under way must make every <see cref="StuckSeconds"/>.</summary>
    public float StuckMetres = 3f;

    /// <summary>Defects logged so far.</summary>
    public int Reports { get; private set; }

    protected override void OnStart() => CallRepeating(nameof(Check), 0.5f, 0.5f);

    /// <summary>One look at every body and agent (called by name twice a second).</summary>
    public void Check()
    {
        var sea = PhysicsWorld.Of(Runtime).SeaLevel;
        Runtime.FindBehaviours(_bodies);
        foreach (var body in _bodies)
        {
            var p = body.Position;
            if (!body.IsKinematic && p.Y < sea - FallDepth && body.Owner.Get<Buoyancy>() is not { IsWreck: true } && _reported.Add(body.Owner))
            {
                Reports++;
                Log.Warn($"SeaTrial: body '{body.Owner.Path}' fell through the world at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
            }
        }

        var now = Clock.Time;
        Runtime.FindBehaviours(_agents);
        foreach (var agent in _agents)
        {
            var at = agent.Owner.Position;
            if (!agent.Enabled || agent.HasArrived || !agent.HasPath || !_progress.TryGetValue(agent, out var last) || Vector3.Distance(at, last.At) > StuckMetres)
            {
                _progress[agent] = (at, now);
                continue;
            }

            if (now - last.Since >= StuckSeconds && _reported.Add(agent.Owner))
            {
                Reports++;
                var to = agent.Destination;
                Log.Warn($"SeaTrial: agent '{agent.Owner.Name}' stuck at ({at.X:0.#}, {at.Z:0.#}) on its way to ({to.X:0.#}, {to.Z:0.#})");
            }
        }

        _bodies.Clear();
        _agents.Clear();
    }
}
