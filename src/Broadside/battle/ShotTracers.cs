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

    /// <summary>An enemy gun's tracer: red and thicker, so a shot at the vessel is seen coming.</summary>
    public static readonly ColorF HostileColor = new(1f, 0.32f, 0.18f, 1f);

    private readonly SceneObject[] _bars = new SceneObject[PoolSize];
    private readonly MeshRenderer[] _renderers = new MeshRenderer[PoolSize];
    private Material? _friendly;
    private Material? _hostile;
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
        _friendly = material;
        _hostile = new Material("HostileTracer", HostileColor) { Lit = false };
        for (var i = 0; i < PoolSize; i++)
        {
            var bar = Owner.AddChild("Tracer" + i);
            var renderer = bar.Add(new MeshRenderer { Mesh = mesh });
            renderer.SharedMaterial = material;
            bar.SetShown(false);
            _bars[i] = bar;
            _renderers[i] = renderer;
        }
    }

    /// <summary>Shows a tracer from <paramref name="from"/> to <paramref name="to"/>; a <paramref name="hostile"/> one (an enemy gun's) is red and thicker.</summary>
    public void Show(Vector3 from, Vector3 to, bool hostile = false)
    {
        var length = Vector3.Distance(from, to);
        if (length < 0.01f)
        {
            return;
        }

        var bar = _bars[_next];
        _renderers[_next].SharedMaterial = hostile ? _hostile : _friendly;
        var thickness = hostile ? Thickness * 1.8f : Thickness;
        _until[_next] = Clock.Time + (hostile ? Seconds * 2f : Seconds);
        _next = (_next + 1) % PoolSize;
        bar.LocalPosition = from;
        bar.LocalRotation = Rotations.Look(to - from, Axes.Up);
        bar.LocalScale = new Vector3(thickness, thickness, length);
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
