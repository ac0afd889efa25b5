using System.Globalization;
using System.Numerics;
using Broadside.Content.Audio;
using Broadside.Content.Controls;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Audio;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;
using Broadside.Services;

namespace Broadside.Battle;

/// <summary>
/// What the player sees of the battle beside the ships: a radar in the top-left corner (the vessel, every live
/// enemy ship, the islands, the finish gate and the gun's reach, turned with the camera), an arrow at the screen
/// edge with its distance for each enemy ship out of view (the locked one in a box), the ships sunk of the target,
/// the vessel's hit points with a low-health warning, a hit marker and a kill banner, and the side damage came
/// from with a gentle edge flash. Its keys lock the next target, show or hide the radar and zoom the camera; while
/// a ship is locked the camera keeps it in frame with the vessel. Everything is built once; frames allocate nothing.
/// </summary>
public sealed class BattleHud : Behaviour
{
    /// <summary>The radar's side in canvas units.</summary>
    public const float RadarSize = 210f;

    /// <summary>Room between two markers along an edge, in canvas units.</summary>
    public const float MarkerSpacing = 58f;

    private const int SlotsPerEdge = 64;

    /// <summary>Seconds a kill banner stays.</summary>
    public const float BannerSeconds = 2.5f;

    /// <summary>Seconds a hit marker stays.</summary>
    public const float HitMarkerSeconds = 0.3f;

    /// <summary>Seconds the damage side indicator stays.</summary>
    public const float DamageSeconds = 1.2f;

    /// <summary>Hit points, as a share of the full ones, at and below which the warning shows.</summary>
    public const float LowHealthShare = 0.3f;

    /// <summary>How far out the radar reaches, in world units.</summary>
    public float RadarRange = 300f;

    /// <summary>The vessel's gun reach, drawn on the radar.</summary>
    public float GunReach = 100f;

    /// <summary>The enemy ships' names, dealt out by spawn slot.</summary>
    public IReadOnlyList<string> ShipNames = new[] { "Osprey" };

    /// <summary>The islands, world position and radius.</summary>
    public List<(Vector3 At, float Radius)> Islands = new();

    /// <summary>The finish gate, if the level has one.</summary>
    public Vector3? Finish;

    public UiElement? Radar;

    /// <summary>The status panel under the radar (ships sunk, the hull).</summary>
    public UiElement? Status;
    public UiText? Sunk;
    public UiText? Health;
    public UiImage? HealthFill;
    public UiText? LowHealth;
    public UiText? Banner;
    public UiText? HitMarker;
    public UiElement? Area;
    public readonly UiImage[] DamageEdges = new UiImage[4];

    private readonly List<UiImage> _dots = new();
    private readonly List<UiImage> _islandDots = new();
    private readonly List<Marker> _markers = new();
    private readonly float[] _placed = new float[4 * SlotsPerEdge];
    private readonly int[] _placedCount = new int[4];
    private readonly List<SceneObject> _ships = new();
    private readonly List<SceneObject?> _seen = new();
    private readonly List<bool> _seenAlive = new();
    private Vector3[] _positions = new Vector3[16];
    private bool[] _inView = new bool[16];
    private int[] _order = new int[16];

    // The ships out of view this frame and how near each is (squared; the locked one first), sorted together.
    private int[] _outOfView = new int[16];
    private float[] _nearness = new float[16];
    private UiImage? _gateDot;
    private UiImage? _reachRing;
    private UiText? _vesselMark;
    private InputState? _input;
    private InputBindings? _bindings;
    private readonly FlashGate _flash = new();
    private double _bannerUntil;
    private double _hitUntil;
    private double _flashUntil;
    private readonly double[] _edgeUntil = new double[4];
    private int _shownSunk = -1;
    private int _shownTarget = -1;
    private int _shownHealth = int.MinValue;
    private AudioChannel? _engine;
    private AudioClip? _engineClip;
    private readonly Dictionary<int, string> _farTexts = new();

    // A marker's distance texts for every whole metre across the map, made when the HUD is built: a marker's
    // distance changes most frames, and a text made then would allocate.
    private static readonly string[] s_metreTexts = MetreTexts((int)(Broadside.Content.Levels.LevelContent.MapHalfSize * 2f * 1.4143f) + 1);
    private readonly Dictionary<int, string> _healthTexts = new();

    /// <summary>The HUD of <paramref name="runtime"/>'s battle, if there is one.</summary>
    public static BattleHud? Of(GameRuntime runtime) => runtime.FindBehaviour<BattleHud>();

    /// <summary>True while the radar is shown.</summary>
    public bool RadarShown => Radar?.Owner.Shown ?? false;

    /// <summary>The kill banner's text ("Osprey sunk — 1 / 2"), empty while none shows.</summary>
    public string BannerText => Banner is { } b && b.Owner.Shown ? b.Text : string.Empty;

    /// <summary>The enemy ships the radar shows this frame (live ones only).</summary>
    public IReadOnlyList<SceneObject> RadarShips => _ships;

    /// <summary>How many edge markers show this frame.</summary>
    public int MarkersShown { get; private set; }

    /// <summary>The last clip the HUD played (for the log and tests).</summary>
    public string LastSound { get; private set; } = string.Empty;

    /// <summary>Edge flashes shown so far.</summary>
    public int Flashes { get; private set; }

    /// <summary>The comfort switch the edge flash obeys (the settings wire it; none means flashes on).</summary>
    public IFlashComfort? Comfort
    {
        get => _flash.Comfort;
        set => _flash.Comfort = value;
    }

    /// <summary>A marker on the screen edge: its arrow, its distance, and the box round the locked one.</summary>
    public sealed class Marker
    {
        public required UiElement Root;
        public required UiText Arrow;
        public required UiText Distance;
        public required UiImage Box;
        public int ShownDistance = -1;
        public int ShownSide = -1;
        public bool ShownLocked;
    }

    /// <summary>The markers in the pool (one per enemy ship at most).</summary>
    public IReadOnlyList<Marker> Markers => _markers;

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
        Comfort ??= Runtime.GetService<IFlashComfort>();
        var count = GamePlayHandler.instance?.EnemyRobot.Count ?? 0;
        Grow(Math.Max(count, 4));
        for (var i = 0; i < Islands.Count && Radar is not null; i++)
        {
            var size = float.Max(6f, Islands[i].Radius / RadarRange * RadarSize);
            var dot = UiBuild.Image(Radar.Owner, "Island" + i, UiAnchor.Center, Vector2.Zero, new Vector2(size, size), new ColorF(0.55f, 0.62f, 0.4f, 0.9f), size * 0.5f);
            dot.RaycastTarget = false;
            _islandDots.Add(dot);
        }

        if (Radar is not null)
        {
            _gateDot = UiBuild.Image(Radar.Owner, "Gate", UiAnchor.Center, Vector2.Zero, new Vector2(12f, 6f), UiTheme.Gold);
            _gateDot.RaycastTarget = false;
            _gateDot.Owner.SetShown(Finish is not null);
            var ring = GunReach / RadarRange * RadarSize;
            // The outline's alpha follows the fill's, so the reach is a pale disc with a brighter rim.
            _reachRing = UiBuild.Image(Radar.Owner, "Reach", UiAnchor.Center, Vector2.Zero, new Vector2(ring, ring), new ColorF(0.78f, 0.9f, 1f, 0.16f), ring * 0.5f);
            _reachRing.OutlineColor = new ColorF(1f, 1f, 1f, 1f);
            _reachRing.OutlineWidth = 2f;
            _reachRing.RaycastTarget = false;
            _vesselMark = UiBuild.Text(Radar.Owner, "Vessel", "▲", 18f, ColorF.White, UiAnchor.Center, Vector2.Zero, new Vector2(20f, 20f), bold: true);
            _vesselMark.RaycastTarget = false;
        }

        _engine = Owner.Add(new AudioChannel(AudioChannelKind.Music));
    }

    /// <summary>Makes room for <paramref name="ships"/> enemy ships in the radar and the marker pool.</summary>
    public void Grow(int ships)
    {
        if (_positions.Length < ships)
        {
            _positions = new Vector3[ships];
            _inView = new bool[ships];
            _order = new int[ships];
            _outOfView = new int[ships];
            _nearness = new float[ships];
        }

        while (Radar is not null && _dots.Count < ships)
        {
            var dot = UiBuild.Image(Radar.Owner, "Ship" + _dots.Count, UiAnchor.Center, Vector2.Zero, new Vector2(8f, 8f), AimCue.InReach, 4f);
            dot.RaycastTarget = false;
            dot.Owner.SetShown(false);
            _dots.Add(dot);
        }

        while (Area is not null && _markers.Count < ships)
        {
            var root = UiBuild.Element(Area.Owner, "Marker" + _markers.Count, UiAnchor.TopLeft, Vector2.Zero, new Vector2(64f, 56f));
            var box = UiBuild.Image(root.Owner, "Box", UiAnchor.Center, new Vector2(0f, 6f), new Vector2(42f, 42f), new ColorF(0.06f, 0.1f, 0.16f, 0.8f), 4f);
            box.OutlineColor = UiTheme.Gold;
            box.OutlineWidth = 3f;
            box.RaycastTarget = false;
            var arrow = UiBuild.Text(root.Owner, "Arrow", "▲", 28f, AimCue.InReach, UiAnchor.Center, new Vector2(0f, 6f), new Vector2(40f, 36f), bold: true);
            arrow.RaycastTarget = false;
            arrow.ShadowColor = new ColorF(0f, 0f, 0f, 0.6f);
            var distance = UiBuild.Text(root.Owner, "Distance", string.Empty, 16f, ColorF.White, UiAnchor.Bottom, new Vector2(0f, 8f), new Vector2(64f, 18f), bold: true);
            distance.RaycastTarget = false;
            distance.ShadowColor = new ColorF(0f, 0f, 0f, 0.7f);
            root.Owner.SetShown(false);
            _markers.Add(new Marker { Root = root, Arrow = arrow, Distance = distance, Box = box });
        }
    }

    protected override void OnFrame() => Refresh();

    /// <summary>One frame's work: the ships, the keys, the radar, the markers, the status and what expires.</summary>
    public void Refresh()
    {
        var battle = GamePlayHandler.instance;
        var vessel = battle?.ObjectToChase;
        var now = Clock.UnscaledTime;
        GatherShips(battle);
        ReadKeys(vessel);
        var camera = Camera.Main(Runtime);
        var ui = Runtime.GetService<UiSystem>();
        if (vessel is not null && camera is not null)
        {
            var forward = Heading(camera);
            UpdateRadar(vessel.Position, forward);
            UpdateMarkers(vessel, camera, forward, ui);
            FrameLocked(vessel);
        }

        UpdateStatus(battle, vessel);
        Expire(now);
        UpdateEngine(vessel);
    }

    /// <summary>The live enemy ships, and the sinkings since last frame (each one a banner and a sound).</summary>
    private void GatherShips(GamePlayHandler? battle)
    {
        _ships.Clear();
        if (battle is null)
        {
            return;
        }

        var slots = battle.EnemyRobot;
        Grow(slots.Count);
        while (_seen.Count < slots.Count)
        {
            _seen.Add(null);
            _seenAlive.Add(false);
        }

        for (var i = 0; i < slots.Count; i++)
        {
            var ship = slots[i];
            var enemy = ship is { IsRemoved: false } ? ship.Get<EnemyScript>() : null;
            var alive = enemy is { EnemyAlive: true } && ship!.ShownInHierarchy && ship.Tag == EnemyScript.EnemyTag;
            if (alive)
            {
                _ships.Add(ship!);
            }

            if (ReferenceEquals(_seen[i], ship) && _seenAlive[i] && !alive && enemy is { EnemyAlive: false })
            {
                ShipSunk(i, battle);
            }

            _seen[i] = ship;
            _seenAlive[i] = alive;
        }
    }

    private void ShipSunk(int slot, GamePlayHandler battle)
    {
        if (Banner is not null)
        {
            Banner.Text = KillLine(NameOf(slot), battle.countEnemy, TargetOf(battle));
            Banner.Owner.SetShown(true);
            _bannerUntil = Clock.UnscaledTime + BannerSeconds;
        }

        Play(FeedbackClips.Shared.Kill);
    }

    /// <summary>The name of the ship in spawn slot <paramref name="slot"/>.</summary>
    public string NameOf(int slot) => ShipNames.Count == 0 ? "Enemy" : ShipNames[slot % ShipNames.Count];

    /// <summary>The kill banner's line: "Osprey sunk — 1 / 2", or with no target (free mode) "Osprey sunk — 3".</summary>
    public static string KillLine(string name, int sunk, int target) =>
        target > 0 ? string.Create(CultureInfo.InvariantCulture, $"{name} sunk — {sunk} / {target}") : string.Create(CultureInfo.InvariantCulture, $"{name} sunk — {sunk}");

    private static int TargetOf(GamePlayHandler battle) =>
        GameManager.instance is { FreeMode: false } m && battle.LayoutInPlay(false, m.SelectedLevel) is { } level ? level.NumberOfEnemy : 0;

    private void ReadKeys(SceneObject? vessel)
    {
        if (_input is null || _bindings is null || Clock.Scale < 0.01f)
        {
            return;
        }

        if (_bindings.WasPressed(_input, ControlBindings.Radar) && Radar is not null)
        {
            Radar.Owner.SetShown(!Radar.Owner.Shown);
        }

        var orbit = Camera.Main(Runtime)?.Owner.Get<OrbitCamera>();
        if (orbit is not null)
        {
            if (_bindings.WasPressed(_input, ControlBindings.ZoomIn))
            {
                orbit.Zoom(2f);
            }

            if (_bindings.WasPressed(_input, ControlBindings.ZoomOut))
            {
                orbit.Zoom(-2f);
            }
        }

        if (_bindings.WasPressed(_input, ControlBindings.NextTarget) && vessel is not null)
        {
            LockNext(vessel);
        }
    }

    /// <summary>Locks the next live enemy ship: nearest first among those in view, then those out of view.</summary>
    public SceneObject? LockNext(SceneObject vessel)
    {
        var aim = vessel.Get<AutoAim>();
        var camera = Camera.Main(Runtime);
        if (aim is null || _ships.Count == 0)
        {
            return null;
        }

        var current = -1;
        for (var i = 0; i < _ships.Count; i++)
        {
            _positions[i] = _ships[i].Position;
            _inView[i] = camera is not null && InView(camera, _ships[i].Position, out _);
            if (ReferenceEquals(_ships[i], aim.CurrentTarget))
            {
                current = i;
            }
        }

        var next = TargetOrder.Next(_positions.AsSpan(0, _ships.Count), _inView.AsSpan(0, _ships.Count), vessel.Position, current, _order);
        if (next < 0)
        {
            return null;
        }

        var ship = _ships[next];
        if (aim.CurrentTarget is { IsRemoved: false } old && old.ChildCount > 0)
        {
            old.GetChild(0).Get<ColorTween>()?.Stopcolor();
        }

        aim.CurrentTarget = ship;
        aim.isAiming = true;
        if (ship.ChildCount > 0)
        {
            ship.GetChild(0).Get<ColorTween>()?.StartColorTween();
        }

        return ship;
    }

    private static bool InView(Camera camera, Vector3 at, out Vector2 window)
    {
        if (!camera.TryWorldToWindow(at, out window))
        {
            return false;
        }

        var view = camera.Viewport;
        return window.X >= 0f && window.Y >= 0f && window.X <= view.X && window.Y <= view.Y;
    }

    private void UpdateRadar(Vector3 vessel, Vector2 forward)
    {
        if (Radar is null || !Radar.Owner.Shown)
        {
            return;
        }

        var right = new Vector2(forward.Y, -forward.X);
        var half = RadarSize * 0.5f;
        var locked = GamePlayHandler.instance?.ObjectToChase?.Get<AutoAim>()?.CurrentTarget;
        for (var i = 0; i < _dots.Count; i++)
        {
            var dot = _dots[i];
            if (i >= _ships.Count)
            {
                if (dot.Owner.Shown)
                {
                    dot.Owner.SetShown(false);
                }

                continue;
            }

            if (!dot.Owner.Shown)
            {
                dot.Owner.SetShown(true);
            }

            var isLocked = ReferenceEquals(_ships[i], locked);
            dot.Owner.Get<UiElement>()!.AnchoredPosition = RadarPoint(_ships[i].Position - vessel, forward, right, half - 5f);
            dot.OutlineWidth = isLocked ? 2f : 0f;
            dot.OutlineColor = UiTheme.Gold;
        }

        for (var i = 0; i < _islandDots.Count; i++)
        {
            _islandDots[i].Owner.Get<UiElement>()!.AnchoredPosition = RadarPoint(Islands[i].At - vessel, forward, right, float.PositiveInfinity);
        }

        if (_gateDot is not null && Finish is { } gate)
        {
            _gateDot.Owner.Get<UiElement>()!.AnchoredPosition = RadarPoint(gate - vessel, forward, right, half - 4f);
        }
    }

    /// <summary>Where a world offset lands on the radar (canvas units from its centre, up = the camera's heading), held inside <paramref name="rim"/>.</summary>
    public Vector2 RadarPoint(Vector3 offset, Vector2 forward, Vector2 right, float rim)
    {
        var flat = new Vector2(offset.X, offset.Z);
        var p = new Vector2(Vector2.Dot(flat, right), Vector2.Dot(flat, forward)) * (RadarSize * 0.5f / RadarRange);
        var length = p.Length();
        return length > rim ? p * (rim / length) : p;
    }

    private void UpdateMarkers(SceneObject vessel, Camera camera, Vector2 forward, UiSystem? ui)
    {
        // The HUD's own layout units: its canvas's, which a large UI scale may scale down to the window.
        var canvas = ui is null ? UiSystem.ReferenceSize : UiCanvas.Of(Owner)?.LayoutSize ?? ui.CanvasSize;
        var locked = vessel.Get<AutoAim>()?.CurrentTarget;
        var shown = 0;
        Array.Clear(_placedCount);
        // Nearest first, so an edge with no room left keeps the nearest ships' markers and leaves the rest out
        // instead of piling their numbers on each other; the locked ship's comes before all.
        var outOfView = 0;
        for (var i = 0; i < _ships.Count; i++)
        {
            var ship = _ships[i];
            if (!InView(camera, ship.Position, out _))
            {
                _outOfView[outOfView] = i;
                _nearness[outOfView++] = ReferenceEquals(ship, locked) ? -1f : (ship.Position - vessel.Position).LengthSquared();
            }
        }

        _nearness.AsSpan(0, outOfView).Sort(_outOfView.AsSpan(0, outOfView));
        for (var k = 0; k < outOfView && shown < _markers.Count; k++)
        {
            var ship = _ships[_outOfView[k]];
            var d = ship.Position - vessel.Position;
            var (at, side) = EdgePoint(canvas, OnScreen(d, forward), 48f);
            at = KeepClear(at, side, canvas);
            if (!TrySpread(ref at, side, canvas))
            {
                continue;
            }

            var m = _markers[shown++];
            m.Root.AnchoredPosition = new Vector2(at.X, -at.Y);
            if (!m.Root.Owner.Shown)
            {
                m.Root.Owner.SetShown(true);
            }

            if (m.ShownSide != side)
            {
                m.ShownSide = side;
                m.Arrow.Text = side switch { 0 => "▲", 1 => "▶", 2 => "▼", _ => "◀" };
            }

            var isLocked = ReferenceEquals(ship, locked);
            if (m.ShownLocked != isLocked || m.ShownDistance < 0)
            {
                m.ShownLocked = isLocked;
                m.Box.Owner.SetShown(isLocked);
                m.Arrow.Color = isLocked ? UiTheme.Gold : AimCue.InReach;
            }

            var metres = (int)float.Round(d.Length() / 10f) * 10;
            if (m.ShownDistance != metres)
            {
                m.ShownDistance = metres;
                m.Distance.Text = DistanceText(metres);
            }
        }

        for (var i = shown; i < _markers.Count; i++)
        {
            if (_markers[i].Root.Owner.Shown)
            {
                _markers[i].Root.Owner.SetShown(false);
            }
        }

        MarkersShown = shown;
    }

    /// <summary>
    /// Where a marker for a ship lying in screen direction <paramref name="direction"/> (x right, y down) from the
    /// screen's centre sits on the edge of a canvas of <paramref name="canvas"/> units, <paramref name="inset"/>
    /// in from it, y downward; and which edge: 0 top, 1 right, 2 bottom, 3 left.
    /// </summary>
    public static (Vector2 At, int Side) EdgePoint(Vector2 canvas, Vector2 direction, float inset)
    {
        var centre = canvas * 0.5f;
        var half = centre - new Vector2(inset, inset + 30f);
        if (direction.LengthSquared() < 1e-6f)
        {
            direction = new Vector2(0f, -1f);
        }

        var tx = float.Abs(direction.X) > 1e-6f ? half.X / float.Abs(direction.X) : float.PositiveInfinity;
        var ty = float.Abs(direction.Y) > 1e-6f ? half.Y / float.Abs(direction.Y) : float.PositiveInfinity;
        var t = float.Min(tx, ty);
        var at = centre + (direction * t);
        var side = tx < ty ? (direction.X > 0f ? 1 : 3) : (direction.Y > 0f ? 2 : 0);
        return (at, side);
    }

    /// <summary>The camera's heading on the sea as a unit vector (x east, y north).</summary>
    private static Vector2 Heading(Camera camera)
    {
        var eye = camera.EyeForward;
        var forward = new Vector2(eye.X, eye.Z);
        return forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : new Vector2(0f, 1f);
    }

    /// <summary>A world offset as a screen direction seen from above along <paramref name="forward"/>: x right, y down (ahead is up).</summary>
    private static Vector2 OnScreen(Vector3 offset, Vector2 forward)
    {
        var flat = new Vector2(offset.X, offset.Z);
        return new Vector2(Vector2.Dot(flat, new Vector2(forward.Y, -forward.X)), -Vector2.Dot(flat, forward));
    }

    /// <summary>
    /// Moves an edge point (y downward) along its edge out of the HUD's corners: the radar and status block at the
    /// top left, the timer and the pause button along the top, the helm and the gun buttons at the bottom.
    /// </summary>
    public static Vector2 KeepClear(Vector2 at, int side, Vector2 canvas)
    {
        return side switch
        {
            0 => new Vector2(float.Clamp(at.X, 290f, float.Max(290f, canvas.X - 130f)), float.Max(at.Y, 110f)),
            2 => new Vector2(float.Clamp(at.X, 330f, float.Max(330f, canvas.X - 490f)), float.Min(at.Y, canvas.Y - 60f)),
            _ => new Vector2(at.X, float.Clamp(at.Y, 390f, float.Max(390f, canvas.Y - 260f))),
        };
    }

    /// <summary>
    /// Moves a marker along its edge, by whole spacings, to the nearest place at least <see cref="MarkerSpacing"/>
    /// from every marker already on that edge this frame; one whose own place is clear stays on its ship's bearing.
    /// False when the edge has no such place left: that marker is not shown.
    /// </summary>
    private bool TrySpread(ref Vector2 at, int side, Vector2 canvas)
    {
        var vertical = side is 1 or 3;
        var (lo, hi) = side switch
        {
            0 => (290f, float.Max(290f, canvas.X - 130f)),
            2 => (330f, float.Max(330f, canvas.X - 490f)),
            _ => (390f, float.Max(390f, canvas.Y - 260f)),
        };
        var room = Math.Min(SlotsPerEdge, (int)((hi - lo) / MarkerSpacing) + 1);
        var placed = _placedCount[side];
        if (placed >= room)
        {
            return false;
        }

        var along = vertical ? at.Y : at.X;
        var first = side * SlotsPerEdge;
        for (var step = 0; step <= room * 2; step++)
        {
            var shift = (step & 1) == 0 ? step / 2 : -((step / 2) + 1);
            var candidate = float.Clamp(along + (shift * MarkerSpacing), lo, hi);
            var clear = true;
            for (var k = 0; k < placed && clear; k++)
            {
                clear = float.Abs(_placed[first + k] - candidate) >= MarkerSpacing - 0.5f;
            }

            if (clear)
            {
                _placed[first + placed] = candidate;
                _placedCount[side] = placed + 1;
                at = vertical ? new Vector2(at.X, candidate) : new Vector2(candidate, at.Y);
                return true;
            }
        }

        return false;
    }

    private string DistanceText(int metres)
    {
        if ((uint)metres < (uint)s_metreTexts.Length)
        {
            return s_metreTexts[metres];
        }

        if (!_farTexts.TryGetValue(metres, out var text))
        {
            text = MetreText(metres);
            _farTexts[metres] = text;
        }

        return text;
    }

    private static string[] MetreTexts(int count)
    {
        var texts = new string[count];
        for (var m = 0; m < count; m++)
        {
            texts[m] = MetreText(m);
        }

        return texts;
    }

    private static string MetreText(int metres) =>
        metres >= 1000 ? string.Create(CultureInfo.InvariantCulture, $"{metres / 1000f:0.0} km") : string.Create(CultureInfo.InvariantCulture, $"{metres} m");

    private void FrameLocked(SceneObject vessel)
    {
        var orbit = Camera.Main(Runtime)?.Owner.Get<OrbitCamera>();
        var target = vessel.Get<AutoAim>()?.CurrentTarget;
        if (orbit is not null)
        {
            orbit.FrameAlso = target is { IsRemoved: false, ShownInHierarchy: true, Tag: EnemyScript.EnemyTag } ? target : null;
        }
    }

    private void UpdateStatus(GamePlayHandler? battle, SceneObject? vessel)
    {
        if (battle is not null && Sunk is not null)
        {
            var target = TargetOf(battle);
            if (battle.countEnemy != _shownSunk || target != _shownTarget)
            {
                _shownSunk = battle.countEnemy;
                _shownTarget = target;
                Sunk.Text = target > 0 ? string.Create(CultureInfo.InvariantCulture, $"SUNK {_shownSunk} / {target}") : string.Create(CultureInfo.InvariantCulture, $"SUNK {_shownSunk}");
            }
        }

        var player = vessel?.Get<PlayerManager>();
        if (player is null)
        {
            return;
        }

        var hp = (int)float.Ceiling(float.Max(0f, player.health));
        if (hp != _shownHealth)
        {
            if (hp < _shownHealth && _shownHealth != int.MinValue)
            {
                Damaged();
            }

            _shownHealth = hp;
            if (Health is not null)
            {
                if (!_healthTexts.TryGetValue(hp, out var text))
                {
                    text = string.Create(CultureInfo.InvariantCulture, $"HULL {hp} / {(int)player.totalhealth}");
                    _healthTexts[hp] = text;
                }

                Health.Text = text;
            }

            var share = player.totalhealth > 0f ? hp / player.totalhealth : 0f;
            if (HealthFill is not null)
            {
                HealthFill.FillAmount = share;
                HealthFill.Color = share <= LowHealthShare ? new ColorF(0.92f, 0.3f, 0.25f, 1f) : new ColorF(0.35f, 0.8f, 0.45f, 1f);
            }

            LowHealth?.Owner.SetShown(share <= LowHealthShare && hp > 0);
        }

        if (LowHealth is { } low && low.Owner.Shown)
        {
            // A slow, soft pulse (once a second), never a flash.
            var a = 0.65f + (0.35f * float.Sin((float)Clock.UnscaledTime * float.Tau));
            low.Color = new ColorF(1f, 0.42f, 0.35f, a);
        }
    }

    /// <summary>The vessel lost hit points: the side of the gun that fired shows, and the edge flashes if allowed.</summary>
    private void Damaged()
    {
        if (_lastShooter is { } from && GamePlayHandler.instance?.ObjectToChase is { } vessel && Camera.Main(Runtime) is { } camera)
        {
            var side = EdgePoint(new Vector2(1000f, 1000f), OnScreen(from - vessel.Position, Heading(camera)), 0f).Side;
            ShowEdge(side);
        }

        if (_flash.TryFlash(Clock.UnscaledTime))
        {
            Flashes++;
            _flashUntil = Clock.UnscaledTime + 0.15;
            for (var i = 0; i < DamageEdges.Length; i++)
            {
                if (DamageEdges[i] is { } edge)
                {
                    edge.Owner.SetShown(true);
                }
            }
        }
    }

    private Vector3? _lastShooter;

    private void ShowEdge(int side)
    {
        if (DamageEdges[side] is { } edge)
        {
            edge.Owner.SetShown(true);
            _edgeUntil[side] = Clock.UnscaledTime + DamageSeconds;
        }
    }

    private void Expire(double now)
    {
        if (Banner is { } banner && banner.Owner.Shown && now >= _bannerUntil)
        {
            banner.Owner.SetShown(false);
        }

        if (HitMarker is { } hit && hit.Owner.Shown && now >= _hitUntil)
        {
            hit.Owner.SetShown(false);
        }

        for (var i = 0; i < DamageEdges.Length; i++)
        {
            if (DamageEdges[i] is { } edge && edge.Owner.Shown && now >= _edgeUntil[i] && now >= _flashUntil)
            {
                edge.Owner.SetShown(false);
            }
        }
    }

    private void UpdateEngine(SceneObject? vessel)
    {
        if (_engine is null)
        {
            return;
        }

        var controller = vessel?.Get<VesselController>();
        var clip = controller is { EngineOn: true } && vessel!.Tag == EnemyScript.PlayerTag ? FeedbackClips.Shared.EngineFor(controller.Throttle) : null;
        var wanted = SoundManager.Instance(Runtime) is { EffectsEnabled: true } ? clip : null;
        if (ReferenceEquals(wanted, _engineClip))
        {
            return;
        }

        _engineClip = wanted;
        if (wanted is null)
        {
            _engine.Stop();
            Log.Info("hud: engine sound off");
        }
        else
        {
            _engine.Play(wanted);
            Log.Info($"hud: engine sound '{wanted.Name}'");
        }
    }

    /// <summary>The vessel's gun fired: a hit on an enemy ship shows the hit marker and clangs; a miss splashes.</summary>
    public void OnPlayerShot(SceneObject? struck, Vector3 point)
    {
        var onEnemy = struck is { Tag: EnemyScript.EnemyTag };
        Play(onEnemy ? FeedbackClips.Shared.Hit : FeedbackClips.Shared.Splash);
        if (!onEnemy || HitMarker is null || Camera.Main(Runtime) is not { } camera || !camera.TryWorldToWindow(point, out var window))
        {
            return;
        }

        var ui = Runtime.GetService<UiSystem>();
        var at = ui is null ? window : ui.WindowToCanvas(window) / (UiCanvas.Of(Owner)?.LayoutScale ?? 1f);
        HitMarker.Owner.Get<UiElement>()!.AnchoredPosition = new Vector2(at.X, -at.Y);
        HitMarker.Owner.SetShown(true);
        _hitUntil = Clock.UnscaledTime + HitMarkerSeconds;
    }

    /// <summary>An enemy gun at <paramref name="muzzle"/> fired; a hit on the vessel will show from that side.</summary>
    public void OnEnemyShot(Vector3 muzzle) => _lastShooter = muzzle;

    private void Play(AudioClip clip)
    {
        LastSound = clip.Name;
        Log.Info($"hud: sound '{clip.Name}'");
        SoundManager.Instance(Runtime)?.PlayEffect(clip);
    }

    /// <summary>Builds the HUD on <paramref name="hud"/> (a stretched element over the battle).</summary>
    public static BattleHud Build(SceneObject hud, float gunReach, IReadOnlyList<string> names)
    {
        var root = UiBuild.Stretch(hud, "Awareness").Owner;
        var h = root.Add(new BattleHud { GunReach = gunReach, ShipNames = names, RadarRange = float.Max(250f, gunReach * 3f) });
        h.Area = root.Get<UiElement>();

        var edgeColor = new ColorF(0.95f, 0.2f, 0.15f, 0.35f);
        h.DamageEdges[0] = Edge(root, "DamageTop", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 28f), edgeColor);
        h.DamageEdges[1] = Edge(root, "DamageRight", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(28f, 0f), edgeColor);
        h.DamageEdges[2] = Edge(root, "DamageBottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 28f), edgeColor);
        h.DamageEdges[3] = Edge(root, "DamageLeft", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(28f, 0f), edgeColor);

        var radar = UiBuild.Image(root, "Radar", UiAnchor.TopLeft, new Vector2(16f + (RadarSize * 0.5f), -16f - (RadarSize * 0.5f)), new Vector2(RadarSize, RadarSize), new ColorF(0.04f, 0.12f, 0.2f, 0.72f), RadarSize * 0.5f);
        radar.OutlineColor = new ColorF(0.78f, 0.9f, 1f, 0.8f);
        radar.OutlineWidth = 2f;
        radar.RaycastTarget = false;
        h.Radar = radar.Owner.Get<UiElement>();

        var status = UiBuild.Panel(root, "Status", UiAnchor.TopLeft, new Vector2(16f + 105f, -RadarSize - 30f - 40f), new Vector2(RadarSize, 80f));
        status.RaycastTarget = false;
        h.Status = status.Owner.Get<UiElement>();
        h.Sunk = UiBuild.Text(status.Owner, "Sunk", "SUNK 0", 22f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -16f), new Vector2(200f, 26f), bold: true);
        h.Health = UiBuild.Text(status.Owner, "Health", "HULL", 20f, ColorF.White, UiAnchor.Center, new Vector2(0f, -6f), new Vector2(200f, 24f), bold: true);
        var back = UiBuild.Image(status.Owner, "HealthBack", UiAnchor.Bottom, new Vector2(0f, 12f), new Vector2(180f, 10f), new ColorF(0f, 0f, 0f, 0.5f), 3f);
        back.RaycastTarget = false;
        h.HealthFill = UiBuild.Image(back.Owner, "HealthFill", UiAnchor.Center, Vector2.Zero, new Vector2(180f, 10f), new ColorF(0.35f, 0.8f, 0.45f, 1f), 3f);
        h.HealthFill.Fill = FillMethod.Horizontal;
        h.HealthFill.RaycastTarget = false;
        h.LowHealth = UiBuild.Text(root, "LowHealth", "HULL LOW — GET CLEAR", 22f, new ColorF(1f, 0.42f, 0.35f, 1f), UiAnchor.TopLeft, new Vector2(16f + 105f, -RadarSize - 140f), new Vector2(260f, 26f), bold: true);
        h.LowHealth.ShadowColor = new ColorF(0f, 0f, 0f, 0.7f);
        h.LowHealth.RaycastTarget = false;
        h.LowHealth.Owner.SetShown(false);

        h.Banner = UiBuild.Text(root, "KillBanner", string.Empty, 34f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -270f), new Vector2(700f, 46f), bold: true);
        h.Banner.ShadowColor = new ColorF(0f, 0f, 0f, 0.75f);
        h.Banner.RaycastTarget = false;
        h.Banner.Owner.SetShown(false);

        h.HitMarker = UiBuild.Text(root, "HitMarker", "×", 56f, ColorF.White, UiAnchor.TopLeft, Vector2.Zero, new Vector2(60f, 60f), bold: true);
        h.HitMarker.ShadowColor = new ColorF(0f, 0f, 0f, 0.7f);
        h.HitMarker.RaycastTarget = false;
        h.HitMarker.Owner.SetShown(false);
        return h;
    }

    /// <summary>A band along one edge: anchored from <paramref name="min"/> to <paramref name="max"/>, <paramref name="size"/> thick, inside the screen.</summary>
    private static UiImage Edge(SceneObject root, string name, Vector2 min, Vector2 max, Vector2 size, ColorF color)
    {
        var edge = UiBuild.Image(root, name, min, Vector2.Zero, size, color);
        var el = edge.Owner.Get<UiElement>()!;
        el.AnchorMin = min;
        el.AnchorMax = max;
        el.Pivot = (min + max) * 0.5f;
        edge.RaycastTarget = false;
        edge.Owner.SetShown(false);
        return edge;
    }
}
