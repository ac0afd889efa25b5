using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Platform;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// 1,000 scene objects in 250 chains four levels deep (hull, deck, turret, barrel). Per frame every object is moved
/// (roots sail, the levels below turn) and then read the way drawing and game rules read it: world matrix,
/// world position, world rotation and whether it is shown in the hierarchy.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TransformBench
{
    private const int Chains = 250;
    private const int Depth = 4;

    private readonly SceneObject[] _objects = new SceneObject[Chains * Depth];
    private GameRuntime _runtime = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new EngineLog());
        for (var c = 0; c < Chains; c++)
        {
            var parent = _runtime.Add(new SceneObject("Ship" + c));
            parent.LocalPosition = new Vector3(c * 20f, 0f, c * 3f);
            _objects[c * Depth] = parent;
            for (var d = 1; d < Depth; d++)
            {
                var child = parent.AddChild("Part" + d);
                child.LocalPosition = new Vector3(0f, 1f, 2f);
                _objects[(c * Depth) + d] = child;
                parent = child;
            }
        }
    }

    /// <summary>Moves every object, then reads every object's world transform.</summary>
    [Benchmark(Baseline = true)]
    public float MoveAndRead()
    {
        _t += 1f / 60f;
        var turn = Quaternion.CreateFromAxisAngle(Axes.Up, _t);
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            if (o.Parent is null)
            {
                o.LocalPosition += new Vector3(0f, 0f, 0.1f);
            }
            else
            {
                o.LocalRotation = turn;
            }
        }

        return ReadAll();
    }

    /// <summary>Reads every object's world transform while nothing moves.</summary>
    [Benchmark]
    public float ReadStill() => ReadAll();

    private float ReadAll()
    {
        var sum = 0f;
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            var m = o.WorldMatrix;
            var p = o.Position;
            var r = o.Rotation;
            sum += m.M41 + p.Y + r.W + (o.ShownInHierarchy ? 1f : 0f);
        }

        return sum;
    }
}
