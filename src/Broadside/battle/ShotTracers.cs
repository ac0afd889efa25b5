using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// The streak of light along every hitscan shot, from the muzzle to where it struck (or to the end of its
/// reach). A fixed pool of thin glowing bars, each shown for <see cref="Seconds"/>; a shot when every bar is
/// in use takes the oldest.
/// </summary>
public sealed class ShotTracers : Behaviour
{
    /// <summary>How long a tracer stays in view.</summary>
    public const float Seconds = 0.12f;

    /// <summary>Bars in the pool.</summary>
    public const int PoolSize = 24;

    /// <summary>The bar's thickness in world units.</summary>
    public float Thickness = 0.12f;

    private readonly SceneObject[] _bars = new SceneObject[PoolSize];
    private readonly double[] _until = new double[PoolSize];
    private int _next;

    /// <summary>Shots traced so far.</summary>
    public int Traced { get; private set; }

    /// <summary>The tracer pool of <paramref name="runtime"/>'s battle, if there is one.</summary>
    public static ShotTracers? Of(GameRuntime runtime) => runtime.FindBehaviour<ShotTracers>();

    protected override void OnCreate()
    {
        var mesh = new MeshData("Tracer");
        MeshKit.OrientedBox(mesh, Matrix4x4.CreateTranslation(0f, 0f, 0.5f), new Vector3(0.5f), ColorF.White);
        var material = new Material("Tracer", new ColorF(1f, 0.86f, 0.45f, 1f)) { Lit = false };
        for (var i = 0; i < PoolSize; i++)
        {
            var bar = Owner.AddChild("Tracer" + i);
            var renderer = bar.Add(new MeshRenderer { Mesh = mesh });
            renderer.SharedMaterial = material;
            bar.SetShown(false);
            _bars[i] = bar;
        }
    }

    /// <summary>Shows a tracer from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Show(Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        if (length < 0.01f)
        {
            return;
        }

        var bar = _bars[_next];
        _until[_next] = Clock.Time + Seconds;
        _next = (_next + 1) % PoolSize;
        bar.LocalPosition = from;
        bar.LocalRotation = Rotations.Look(to - from, Axes.Up);
        bar.LocalScale = new Vector3(Thickness, Thickness, length);
        bar.SetShown(true);
        Traced++;
    }

    protected override void OnFrame()
    {
        var now = Clock.Time;
        for (var i = 0; i < PoolSize; i++)
        {
            if (_until[i] > 0d && now >= _until[i])
            {
                _until[i] = 0d;
                _bars[i].SetShown(false);
            }
        }
    }
}
