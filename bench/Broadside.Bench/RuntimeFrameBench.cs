using BenchmarkDotNet.Attributes;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;

namespace Broadside.Bench;

/// <summary>One frame of the runtime at a battle's scale: 1,000 behaviours, 200 running tweens, 500 pending calls.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RuntimeFrameBench
{
    private GameRuntime _runtime = null!;

    private sealed class Ticker : Behaviour
    {
        public float Heading;

        protected override void OnFrame()
        {
            Heading += Clock.Delta;
            Owner.LocalPosition = new System.Numerics.Vector3(Heading, 0f, 0f);
        }

        // Far enough ahead that the pending set stays at its size; the repeating ones fire now and then.
        public void Fire() => Heading = -Heading;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new EngineLog());
        _runtime.RegisterScene("Bench", rt =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = rt.Add(new SceneObject("Ship" + i, i % 2 == 0 ? "Enemy" : "Untagged"));
                o.Add(new Ticker());
            }
        });
        _runtime.Boot("Bench");
        var i = 0;
        foreach (var root in _runtime.Roots)
        {
            var ticker = root.Get<Ticker>()!;
            if (i < 200)
            {
                _runtime.Tweens.Scale(root, 1.7f, 2f).Looping(-1, LoopMode.Yoyo);
            }

            if (i < 500)
            {
                // Half repeat every few seconds (enemy guns), half wait far ahead (removals, hooks).
                if (i % 2 == 0)
                {
                    ticker.CallRepeating(nameof(Ticker.Fire), 1f + (i % 7), 4f + (i % 3));
                }
                else
                {
                    ticker.CallLater(nameof(Ticker.Fire), 1e6f);
                }
            }

            i++;
        }

        for (var f = 0; f < 600; f++)
        {
            _runtime.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);
}
