using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using UIManager = Broadside.Core.IInLevelScreens;

namespace Broadside.Battle;

/// <summary>
/// Places the "CLICK TO LOCK" tags of a battle once the camera has moved for the frame. Only the nearest few
/// (<see cref="MostTags"/>) live, unlocked ships in view carry one, chosen in one pass over the fleet; the others
/// are found by the next-target key, the radar and the markers. Each tag sits over its ship, kept on screen,
/// clear of the HUD (the countdown, the pause button, the banner strip while it is up), of the health bars over
/// the other ships (the vessel's and every other enemy's) and of the tags placed before it. A tag shows while its
/// ship is afloat and in view and play is on, until its ship has been locked once; one crowded out of room near
/// its ship stays hidden meanwhile, and a tag is shown or hidden only when that changes. The layout also keeps the
/// per-ship pieces' growth with the UI scale within <see cref="ShipPieceScale"/>.
/// </summary>
public sealed class LockHintLayout : Behaviour, IFrameSystem
{
    /// <summary>Where the layout runs in the late-frame stage: after the camera has followed, before sound.</summary>
    public const int FrameOrder = 100;

    /// <summary>Canvas units kept between a tag and the window's edge, the HUD and another tag.</summary>
    public const float Gap = 8f;

    /// <summary>How far above the ship's bar anchor the tag's centre sits, in canvas units at full size.</summary>
    public const float Rise = 46f;

    /// <summary>How far, in tag heights, a tag may be pushed from its place over its ship before it gives way.</summary>
    public const float MaxShift = 4f;

    /// <summary>Canvas units between the tag's text and its box's sides.</summary>
    public const float Padding = 14f;

    /// <summary>A bold capital's mean advance in ems, for sizing a box to its text without the window's fonts.</summary>
    public const float CharEm = 0.62f;

    /// <summary>How far beyond the window's sides, in window widths, a ship still counts as in view for a tag.</summary>
    public const float ViewMargin = 0.25f;

    /// <summary>The most tags shown at once (battle.json `LockTags`).</summary>
    public int MostTags = 3;

    /// <summary>HUD pieces the tags keep clear of.</summary>
    public List<UiElement> Avoid = new();

    /// <summary>Height of the banner strip across the top while it is up, in canvas units; 0 without one.</summary>
    public Func<float>? BannerHeight;

    private static readonly Comparison<(UiRect Box, SceneObject Ship)> ByLeft = static (a, b) => a.Box.X.CompareTo(b.Box.X);

    private UiRect[] _placed = new UiRect[8];

    // This frame's nearest tagged ships, nearest first: the tag, where its anchor falls and its squared distance.
    private (LockHint Hint, Vector2 At, float Far)[] _near = new (LockHint, Vector2, float)[8];

    // This frame's health bars within reach of the kept tags, by left edge.
    private (UiRect Box, SceneObject Ship)[] _bars = new (UiRect, SceneObject)[16];
    private int _barCount;

    // Each fleet slot's tag and the lock hint on it, and its health bar and what keeps it over the ship, as last found.
    private (SceneObject? Tag, LockHint? Hint)[] _hints = new (SceneObject?, LockHint?)[16];
    private (UiSlider? Slider, WorldHealthBar? Bar)[] _slotBars = new (UiSlider?, WorldHealthBar?)[16];

    // The world bar over each of this frame's enemy ships, beside _enemies.
    private WorldHealthBar?[] _enemyBars = new WorldHealthBar?[16];
    private ICameraProjector? _projector;

    // This frame's enemy ships afloat or sinking, gathered by the pass that picks the tags.
    private EnemyScript[] _enemies = new EnemyScript[16];
    private int _enemyCount;
    private UiRect _room;
    private float _widestBar;
    private float _pieceScale = 1f;
    private UiSystem? _ui;

    protected override void OnStart()
    {
        _ui = Runtime.GetService<UiSystem>();
        Runtime.AddSystem(FrameStage.LateFrame, this, FrameOrder);
    }

    protected override void OnRemoved() => Owner.Runtime?.RemoveSystem(FrameStage.LateFrame, this);

    /// <summary>Lays the tags out for this frame.</summary>
    public void Step(GameRuntime runtime)
    {
        var battle = GamePlayHandler.instance;
        if (battle is null || _ui is null || IsRemoved)
        {
            return;
        }

        var aim = battle.ObjectToChase?.Get<AutoAim>();
        var playing = UIManager.instance?.PlayerControlPanel is { ShownInHierarchy: true };
        var projector = runtime.GetService<ICameraProjector>();
        var from = battle.ObjectToChase?.Position ?? Vector3.Zero;
        var canvas = _ui.CanvasSize;
        var most = Math.Max(0, MostTags);
        if (_near.Length < most)
        {
            _near = new (LockHint, Vector2, float)[most];
        }

        _pieceScale = ShipPieceScale.Of(_ui);
        ShipPieceScale.Apply(battle.ObjectToChase?.Get<PlayerManager>()?.helthbar?.Owner, _pieceScale);
        var near = 0;
        _barCount = 0;
        _enemyCount = 0;

        // Room for every ship's bar (the vessel's too) taken when the fleet first reaches its size, not a doubling
        // later when more bars happen to fall near the tags than before.
        var fleet = battle.EnemyRobot.Count;
        if (_enemies.Length < fleet)
        {
            Array.Resize(ref _enemies, fleet);
        }

        if (_bars.Length < fleet + 1)
        {
            Array.Resize(ref _bars, fleet + 1);
        }

        if (_hints.Length < fleet)
        {
            Array.Resize(ref _hints, fleet);
            Array.Resize(ref _slotBars, fleet);
        }

        if (_enemyBars.Length < _enemies.Length)
        {
            Array.Resize(ref _enemyBars, _enemies.Length);
        }

        for (var i = 0; i < battle.EnemyRobot.Count; i++)
        {
            var ship = battle.EnemyRobot[i];
            var enemy = ship is { IsRemoved: false } ? battle.ScriptOf(i, ship) : null;
            if (enemy is null)
            {
                continue;
            }

            if (_enemyCount == _enemies.Length)
            {
                Array.Resize(ref _enemies, _enemyCount * 2);
                Array.Resize(ref _enemyBars, _enemies.Length);
            }

            _enemyBars[_enemyCount] = BarOf(i, enemy.helthbar);
            _enemies[_enemyCount++] = enemy;

            ShipPieceScale.Apply(enemy.helthbar?.Owner, _pieceScale);
            if (HintOf(i, enemy.clickhere) is not { } hint)
            {
                continue;
            }

            var tag = hint.Owner;
            ShipPieceScale.Apply(tag, _pieceScale);
            if (tag.Shown)
            {
                hint.Offered = true;
            }

            if (aim is not null && ReferenceEquals(aim.CurrentTarget, ship))
            {
                hint.Spent = true;
            }

            if (!hint.Offered || hint.Spent || !playing || !enemy.EnemyAlive || !ship!.ShownInHierarchy)
            {
                tag.SetShown(false);
                continue;
            }

            // Kept among the nearest few only if nearer than the farthest kept, and in view.
            var far = Vector3.DistanceSquared(ship.Position, from);
            if ((near == most && (most == 0 || far >= _near[most - 1].Far)) || projector is null
                || !projector.TryProject(ship.Position + hint.Anchor, out var window) || !InView(window))
            {
                tag.SetShown(false);
                continue;
            }

            // A full list gives up its farthest, whose tag goes.
            var slot = near < most ? near++ : most - 1;
            if (slot == most - 1 && _near[slot].Hint is { } dropped)
            {
                dropped.Owner.SetShown(false);
            }

            while (slot > 0 && _near[slot - 1].Far > far)
            {
                _near[slot] = _near[slot - 1];
                slot--;
            }

            _near[slot] = (hint, window, far);
        }

        // The room the kept tags can take (each from where it starts, pushed up or down as far as it may): only
        // the bars within it are gathered.
        var room = default(UiRect);
        for (var n = 0; n < near; n++)
        {
            var (hint, window, _) = _near[n];
            if (hint.Owner.Get<UiElement>() is not { } el)
            {
                continue;
            }

            FitToText(hint, el);
            var size = el.Size * _pieceScale;
            var start = Start(window, size, canvas);
            var reach = (MaxShift + 1f) * size.Y;
            var span = new UiRect(start.X - Gap, start.Y - reach - Gap, start.Width + (2f * Gap), start.Height + (2f * (reach + Gap)));
            room = n == 0 ? span : Union(room, span);
        }

        if (near > 0)
        {
            GatherBars(battle, room);
        }

        var placed = 0;
        for (var n = 0; n < near; n++)
        {
            var (hint, window, _) = _near[n];
            _near[n] = default;
            var tag = hint.Owner;
            if (tag.Get<UiElement>() is not { } el)
            {
                continue;
            }

            if (!Place(Start(window, el.Size * _pieceScale, canvas), canvas, placed, hint.Ship!, out var box))
            {
                // Crowded out: no room near its ship this frame, and a tag far from its ship points at nothing.
                tag.SetShown(false);
                continue;
            }

            if (placed == _placed.Length)
            {
                Array.Resize(ref _placed, placed * 2);
            }

            _placed[placed++] = box;

            // The tag hangs from the middle of its canvas, y upward.
            el.AnchorAt(UiAnchor.Center);
            el.AnchoredPosition = new Vector2(box.Center.X - (canvas.X * 0.5f), (canvas.Y * 0.5f) - box.Center.Y);
            tag.SetShown(true);
        }
    }

    // What keeps a ship's health bar over it, found once per bar that fills the fleet slot.
    private WorldHealthBar? BarOf(int slot, UiSlider? slider)
    {
        var (known, bar) = _slotBars[slot];
        if (!ReferenceEquals(known, slider) || bar is null || bar.IsRemoved || !ReferenceEquals(bar.Owner, slider?.Owner))
        {
            bar = slider?.Owner.Get<WorldHealthBar>();
            _slotBars[slot] = (slider, bar);
        }

        return bar;
    }

    // The lock hint on a ship's tag, found once per tag that fills the fleet slot.
    private LockHint? HintOf(int slot, SceneObject? tag)
    {
        var (known, hint) = _hints[slot];
        if (!ReferenceEquals(known, tag) || hint is null || hint.IsRemoved || !ReferenceEquals(hint.Owner, tag))
        {
            hint = tag?.Get<LockHint>();
            _hints[slot] = (tag, hint);
        }

        return hint;
    }

    // The tag's box where it would sit over its ship's anchor, kept on screen.
    private UiRect Start(Vector2 window, Vector2 size, Vector2 canvas)
    {
        var centre = _ui!.WindowToCanvas(window) - new Vector2(0f, Rise * _pieceScale);
        return OnScreen(new UiRect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y), canvas);
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        var x = float.Min(a.X, b.X);
        var y = float.Min(a.Y, b.Y);
        return new UiRect(x, y, float.Max(a.Right, b.Right) - x, float.Max(a.Bottom, b.Bottom) - y);
    }

    private bool InView(Vector2 window)
    {
        var size = _ui!.WindowSize;
        var margin = size.X * ViewMargin;
        return window.X >= -margin && window.X <= size.X + margin && window.Y >= 0f && window.Y <= size.Y;
    }

    // The tag's box as wide as its text and the padding, sized again only when the text changes (a key's name for
    // the pointer's words after a key press, and back).
    private static void FitToText(LockHint hint, UiElement tag)
    {
        if (hint.Label is not { } label || ReferenceEquals(hint.SizedFor, label.Text))
        {
            return;
        }

        hint.SizedFor = label.Text;
        var width = (label.Text.Length * label.FontSize * CharEm) + (2f * Padding);
        tag.Size = tag.Size with { X = width };
        if (hint.Box is { } box)
        {
            box.Size = box.Size with { X = width };
        }

        if (label.Owner.Get<UiElement>() is { } text)
        {
            text.Size = text.Size with { X = width - Padding };
        }
    }

    // Every shown bar over a ship within the tags' room as it falls this frame, sorted by its left edge so that a
    // tag meets only the few bars within its own span.
    private void GatherBars(GamePlayHandler battle, UiRect room)
    {
        _room = room;
        _barCount = 0;
        _widestBar = 0f;
        _projector = Runtime.GetService<ICameraProjector>();
        if (battle.ObjectToChase is { } vessel)
        {
            AddBar(vessel, vessel.Get<PlayerManager>()?.helthbar?.Owner.Get<WorldHealthBar>());
        }

        for (var i = 0; i < _enemyCount; i++)
        {
            AddBar(_enemies[i].Owner, _enemyBars[i]);
            _enemyBars[i] = null;
        }

        _bars.AsSpan(0, _barCount).Sort(ByLeft);
    }

    private void AddBar(SceneObject ship, WorldHealthBar? bar)
    {
        if (bar is null || !WorldBarRect.TryNow(_ui!, bar, _projector, out var rect)
            || rect.Right < _room.X || rect.Bottom < _room.Y || rect.X > _room.Right || rect.Y > _room.Bottom)
        {
            return;
        }

        if (_barCount == _bars.Length)
        {
            Array.Resize(ref _bars, _barCount * 2);
        }

        _bars[_barCount++] = (rect, ship);
        _widestBar = float.Max(_widestBar, rect.Width);
    }

    // The tag's box nearest its wanted centre that is on screen and meets neither the HUD nor a tag already placed:
    // pushed up past what it meets, so it stays over its ship and not on it, or down where the top of the window
    // (or the HUD there) leaves no room; false when neither finds room within MaxShift tag heights.
    private bool Place(UiRect start, Vector2 canvas, int placed, SceneObject ship, out UiRect box)
    {
        var top = Gap + (BannerHeight?.Invoke() ?? 0f);
        var reach = MaxShift * start.Height;
        return Push(start, up: true, top, canvas.Y - Gap, reach, placed, ship, out box)
            || Push(start, up: false, top, canvas.Y - Gap, reach, placed, ship, out box);
    }

    private bool Push(UiRect start, bool up, float top, float bottom, float reach, int placed, SceneObject ship, out UiRect box)
    {
        box = start;
        for (var round = 0; round < 12; round++)
        {
            if (!Meets(box, placed, ship, out var obstacle))
            {
                return true;
            }

            box = box with { Y = up ? obstacle.Y - Gap - box.Height : obstacle.Bottom + Gap };
            if (box.Y < top || box.Bottom > bottom || float.Abs(box.Y - start.Y) > reach)
            {
                return false;
            }
        }

        return false;
    }

    // What the box meets first: the banner strip, a HUD piece, a tag placed before it, or the bar of another ship
    // (a tag pushed down from the top of the window may hang over its own ship's bar, as it hangs over its ship).
    private bool Meets(UiRect box, int placed, SceneObject ship, out UiRect obstacle)
    {
        var banner = BannerHeight?.Invoke() ?? 0f;
        if (banner > 0f && box.Y < banner + Gap)
        {
            obstacle = new UiRect(0f, 0f, _ui!.CanvasSize.X, banner);
            return true;
        }

        for (var i = 0; i < Avoid.Count; i++)
        {
            var el = Avoid[i];
            if (!el.IsRemoved && el.Owner.ShownInHierarchy && Overlap(box, el.CanvasRect))
            {
                obstacle = el.CanvasRect;
                return true;
            }
        }

        for (var i = 0; i < placed; i++)
        {
            if (Overlap(box, _placed[i]))
            {
                obstacle = _placed[i];
                return true;
            }
        }

        // The first bar whose left edge could reach the box, then on while bars still start before its right side.
        var from = box.X - _widestBar - Gap;
        int lo = 0, hi = _barCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_bars[mid].Box.X < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (var i = lo; i < _barCount && _bars[i].Box.X < box.Right + Gap; i++)
        {
            if (!ReferenceEquals(_bars[i].Ship, ship) && Overlap(box, _bars[i].Box))
            {
                obstacle = _bars[i].Box;
                return true;
            }
        }

        obstacle = default;
        return false;
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right + Gap && b.X < a.Right + Gap && a.Y < b.Bottom + Gap && b.Y < a.Bottom + Gap;

    private static UiRect OnScreen(UiRect box, Vector2 canvas) => box with
    {
        X = float.Clamp(box.X, Gap, float.Max(Gap, canvas.X - Gap - box.Width)),
        Y = float.Clamp(box.Y, Gap, float.Max(Gap, canvas.Y - Gap - box.Height)),
    };
}
