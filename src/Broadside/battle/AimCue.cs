using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Battle;

/// <summary>
/// What the player aims by: a faint dashed ring on the water round the vessel at the reach of its gun, and
/// corner brackets that pulse round the locked ship, bright while it is within reach and dimmed, with a
/// note, while it is not. Follows the ship the level driver showed.
/// </summary>
public sealed class AimCue : Behaviour
{
    /// <summary>Ring height above the sea, so it never flickers into the water.</summary>
    public const float RingHeight = 0.15f;

    public SceneObject? Ring;
    public SceneObject? Marker;
    public UiElement? MarkerBox;
    public SceneObject? OutOfReachNote;
    public List<UiImage> Brackets = new();

    public static readonly ColorF InReach = new(1f, 0.36f, 0.22f, 1f);
    public static readonly ColorF OutOfReach = new(0.75f, 0.78f, 0.82f, 0.4f);

    private WorldHealthBar? _follow;
    private bool? _inReach;

    /// <summary>True while the locked ship lies within the gun's reach.</summary>
    public bool TargetInReach => _inReach == true;

    protected override void OnStart()
    {
        _follow = Marker?.Get<WorldHealthBar>();
        Marker?.SetShown(false);
    }

    protected override void OnFrame()
    {
        var vessel = GamePlayHandler.instance?.ObjectToChase;
        var gun = vessel?.Get<GunShooting>();
        var aim = vessel?.Get<AutoAim>();
        var afloat = vessel is { IsRemoved: false, ShownInHierarchy: true } && vessel.Tag == EnemyScript.PlayerTag;
        if (Ring is not null)
        {
            Ring.SetShown(afloat);
            if (afloat)
            {
                var p = vessel!.Position;
                Ring.LocalPosition = new Vector3(p.X, RingHeight, p.Z);
            }
        }

        var target = aim?.CurrentTarget;
        var locked = afloat && target is { IsRemoved: false, ShownInHierarchy: true };
        Marker?.SetShown(locked);
        if (!locked || gun is null)
        {
            _inReach = null;
            return;
        }

        if (_follow is not null)
        {
            _follow.Target = target;
        }

        var reach = Vector3.Distance(gun.barrelOut?.Position ?? vessel!.Position, target!.Position) <= gun.range;
        if (_inReach != reach)
        {
            _inReach = reach;
            for (var i = 0; i < Brackets.Count; i++)
            {
                Brackets[i].Color = reach ? InReach : OutOfReach;
            }

            OutOfReachNote?.SetShown(!reach);
        }

        if (MarkerBox is not null)
        {
            var pulse = reach ? 1f + (0.12f * float.Sin((float)Clock.UnscaledTime * 6f)) : 1f;
            var side = 84f * pulse;
            MarkerBox.Size = new Vector2(side, side);
        }
    }

    /// <summary>The ring's mesh: <paramref name="dashes"/> dashes round a circle of <paramref name="radius"/>.</summary>
    public static MeshData RingMesh(float radius, float width, int dashes)
    {
        var mesh = new MeshData("AimRing");
        var color = new ColorF(0.78f, 0.9f, 1f, 1f);
        var step = float.Tau / (dashes * 2);
        for (var i = 0; i < dashes; i++)
        {
            var a0 = i * 2 * step;
            var a1 = a0 + step;
            var (s0, c0) = float.SinCos(a0);
            var (s1, c1) = float.SinCos(a1);
            var inner = radius - (width * 0.5f);
            var outer = radius + (width * 0.5f);
            MeshKit.DoubleSidedQuad(
                mesh,
                new Vector3(s0 * inner, 0f, c0 * inner),
                new Vector3(s1 * inner, 0f, c1 * inner),
                new Vector3(s1 * outer, 0f, c1 * outer),
                new Vector3(s0 * outer, 0f, c0 * outer),
                color);
        }

        return mesh;
    }

    /// <summary>Builds the ring under <paramref name="world"/>, the marker on <paramref name="hud"/>, and the cue on the ring.</summary>
    public static AimCue Build(SceneObject world, SceneObject hud, float reach)
    {
        var ring = world.AddChild("AimRing");
        var renderer = ring.Add(new MeshRenderer { Mesh = RingMesh(reach, 3.2f, 90) });
        renderer.SharedMaterial = new Material("AimRing", new ColorF(1f, 1f, 1f, 1f)) { Lit = false };

        var marker = UiBuild.Element(hud, "LockMarker", UiAnchor.Center, Vector2.Zero, new Vector2(84f, 84f));
        marker.Owner.Add(new WorldHealthBar { WorldOffset = new Vector3(0f, 1.5f, 0f) });
        var cue = ring.Add(new AimCue { Ring = ring, Marker = marker.Owner, MarkerBox = marker });
        foreach (var corner in new[] { UiAnchor.TopLeft, UiAnchor.TopRight, UiAnchor.BottomLeft, UiAnchor.BottomRight })
        {
            var sx = corner.X < 0.5f ? 1f : -1f;
            var sy = corner.Y < 0.5f ? 1f : -1f;
            cue.Brackets.Add(Bracket(marker.Owner, corner, new Vector2(13f * sx, 2.5f * sy), new Vector2(26f, 5f)));
            cue.Brackets.Add(Bracket(marker.Owner, corner, new Vector2(2.5f * sx, 13f * sy), new Vector2(5f, 26f)));
        }

        var note = UiBuild.Text(marker.Owner, "OutOfReach", "OUT OF RANGE", 16f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, -16f), new Vector2(160f, 22f), bold: true);
        note.RaycastTarget = false;
        cue.OutOfReachNote = note.Owner;
        note.Owner.SetShown(false);
        return cue;
    }

    private static UiImage Bracket(SceneObject parent, Vector2 corner, Vector2 at, Vector2 size)
    {
        var image = UiBuild.Image(parent, "Bracket", corner, at, size, InReach, 1.5f);
        image.RaycastTarget = false;
        return image;
    }
}
