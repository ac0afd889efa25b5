using System.Numerics;
using Broadside.Platform.Navigation;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Navigation;

/// <summary>A small sea for navigation tests: a round island in the middle, a pier and a rock, on a 200 m map.</summary>
public sealed class SeaFixture : IDisposable
{
    public const float CellSize = 2f;
    public const float AgentRadius = 4f;

    public static readonly Footprint[] Land =
    {
        Footprint.Circle(Vector3.Zero, 30f),
        Footprint.OrientedBox(new Vector3(55f, 0f, -10f), 4f, 25f, 0.4f),
        Footprint.ConvexPolygon(new Vector3[] { new(-60f, 0f, 40f), new(-48f, 0f, 38f), new(-50f, 0f, 55f), new(-58f, 0f, 52f) }),
    };

    public static readonly NavigationGridSettings Settings = new()
    {
        Min = new Vector3(-100f, 0f, -100f),
        Max = new Vector3(100f, 0f, 100f),
        CellSize = CellSize,
        AgentRadius = AgentRadius,
    };

    /// <summary>The sea, baked from <see cref="Land"/> or from <paramref name="land"/> when given (not baked at all when <paramref name="bake"/> is false).</summary>
    public SeaFixture(bool bake = true, Footprint[]? land = null)
    {
        T.BootScene("Sea", rt =>
        {
            World = NavigationWorld.For(rt);
            if (bake)
            {
                World.Bake(Settings, land ?? Land);
            }
        });
    }

    public TestRuntime T { get; } = new();

    public NavigationWorld World { get; private set; } = null!;

    /// <summary>Metres from a point to the nearest land (of <see cref="Land"/> unless other land is given).</summary>
    public static float LandDistance(Vector3 p, Footprint[]? land = null)
    {
        var best = float.MaxValue;
        foreach (var f in land ?? Land)
        {
            best = float.Min(best, f.DistanceTo(p));
        }

        return best;
    }

    public NavigationAgent Ship(string name, Vector3 at, float speed = 5f, float radius = 2f, float stoppingDistance = 0f)
    {
        var o = new SceneObject(name, "Enemy") { LocalPosition = at };
        var agent = o.Add(new NavigationAgent { Speed = speed, Radius = radius, StoppingDistance = stoppingDistance, Acceleration = 4f, AngularSpeed = 90f });
        T.Runtime.Add(o);
        return agent;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass; returns whether it held.</summary>
    public bool SailUntil(Func<bool> done, float seconds, Action? everyFrame = null)
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            T.Host.Step();
            everyFrame?.Invoke();
            if (done())
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => T.Dispose();
}
