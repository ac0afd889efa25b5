using System.Numerics;
using Broadside.Platform.Automation;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// The UI of one runtime: lays out every shown canvas from the window size, answers hit tests and automation
/// look-ups, and owns the pointer router and the drawer. The canvas keeps a 1280x720 reference resolution and
/// scales uniformly by the smaller of the width and height ratios times the player's UI scale, then grows along
/// the other side to cover the whole window (no letterbox): at 16:9 and 100 % it is exactly 1280x720 reference
/// units; at other shapes it is wider or taller; at a larger UI scale it is smaller (640x360 at 200 % on a 16:9
/// window). Corner-anchored elements stay in their corners and grow; a screen made for a larger canvas lays out
/// at its canvas's <see cref="UiCanvas.MinSize"/> and scales back to fit, and panels fit themselves by their
/// <see cref="UiFit"/>. Headless the window is 1280x720 unless set.
/// </summary>
public sealed class UiSystem : IUiLocator
{
    /// <summary>The reference resolution the screens are laid out in.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    private readonly GameRuntime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _sortedCanvases = new();
    private readonly List<WorldHealthBar> _bars = new();
    private readonly List<WorldHealthBar> _freeBars = new();
    private bool _freeBarsDirty;
    private int _freeBarsVersion;
    private readonly List<UiElement> _drawables = new();

    // The drawables that catch pointers, in the same order: a hit test walks these few, not every bar over every ship.
    private readonly List<UiElement> _catchers = new();
    private readonly List<IPointerOverlay> _overlays = new();
    private bool _canvasOrderDirty;
    private float _uiScale = 1f;
    private IUiRenderer? _renderer;
    private int _drawnPass = -1;
    private long _drawnFrame = -1;
    private Vector2 _drawnSize;

    private UiSystem(GameRuntime runtime, bool drawInWindow)
    {
        _runtime = runtime;
        DrawsInWindow = drawInWindow;
        SetWindowSize(1280, 720);
    }

    /// <summary>
    /// Adds the UI to a runtime: registers it as a service (and as the <see cref="IUiLocator"/> automation uses),
    /// routes pointers in the input stage after <see cref="InputState"/>, and draws at render order 100 when
    /// <paramref name="drawInWindow"/> is set (the window host's runs), through the <see cref="IUiRenderer"/> the
    /// host registers when it opens the window; headless runs never touch the window library.
    /// </summary>
    public static UiSystem Install(GameRuntime runtime, bool drawInWindow)
    {
        var ui = new UiSystem(runtime, drawInWindow);
        runtime.SetService(ui);
        runtime.SetService<IUiLocator>(ui);
        ui.Router = new PointerRouter(ui);
        runtime.AddSystem(FrameStage.Input, ui.Router, order: -40);
        ui.Focus = UiFocus.Install(runtime, ui);
        if (drawInWindow)
        {
            runtime.AddSystem(FrameStage.Render, new UiDrawSystem(ui), order: 100);
        }

        return ui;
    }

    /// <summary>The runtime this UI belongs to.</summary>
    public GameRuntime Runtime => _runtime;

    /// <summary>True in window runs: the drawer and window-size reading are active once the window is open.</summary>
    public bool DrawsInWindow { get; }

    /// <summary>The gamepad's menu focus (input stage).</summary>
    public UiFocus Focus { get; private set; } = null!;

    /// <summary>The pointer router (input stage).</summary>
    public PointerRouter Router { get; private set; } = null!;

    /// <summary>The window size in pixels the layout uses.</summary>
    public Vector2 WindowSize { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas size in reference units (the window divided by <see cref="Scale"/>).</summary>
    public Vector2 CanvasSize { get; private set; } = ReferenceSize;

    /// <summary>Counts layout passes; an element placed by the latest pass carries its number.</summary>
    public int PassNumber { get; private set; }

    /// <summary>Elements placed by the last pass, in drawing order (later ones on top).</summary>
    public IReadOnlyList<UiElement> Drawables => _drawables;

    /// <summary>
    /// The player's UI scale (0.75 to 2): text and controls grow or shrink with it; the canvas in reference units
    /// shrinks or grows in turn, and each screen lays itself out in the room it gets.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.75f, 2f);
            if (v != _uiScale)
            {
                _uiScale = v;
                Fit();
            }
        }
    }

    /// <summary>Sets the window size the layout uses (headless runs and tests; the window host's size is read each frame).</summary>
    public void SetWindowSize(int width, int height)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        if (WindowSize.X == w && WindowSize.Y == h)
        {
            return;
        }

        WindowSize = new Vector2(w, h);
        Fit();
    }

    private void Fit()
    {
        // The reference layout fits the window at `fit`; the player's scale grows or shrinks everything from there.
        var fit = float.Min(WindowSize.X / ReferenceSize.X, WindowSize.Y / ReferenceSize.Y);
        Scale = fit * _uiScale;
        CanvasSize = WindowSize / Scale;
    }

    /// <summary>Takes the window's current size in window runs; headless keeps the set size.</summary>
    internal void ReadWindowSize()
    {
        if (OpenRenderer() is { } renderer)
        {
            SetWindowSize(renderer.WindowSize);
        }
    }

    /// <summary>Sets the window size from a size in whole pixels.</summary>
    internal void SetWindowSize(Vector2 pixels) => SetWindowSize((int)pixels.X, (int)pixels.Y);

    /// <summary>The window's UI renderer while the window is open and this UI draws in it; null otherwise.</summary>
    internal IUiRenderer? OpenRenderer()
    {
        if (!DrawsInWindow)
        {
            return null;
        }

        _renderer ??= _runtime.GetService<IUiRenderer>();
        return _renderer is { IsOpen: true } renderer ? renderer : null;
    }

    /// <summary>Canvas units per unit of the window's own reference scale (what the ad pieces are sized in): 1 at 100 % UI scale, 0.5 at 200 %.</summary>
    public float WindowUnits => 1f / _uiScale;

    /// <summary>Window pixels to canvas reference units (both y downward, origin top-left).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => window / Scale;

    /// <summary>Canvas reference units (y downward, origin top-left) to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale;

    /// <summary>True when a window position lies over a shown UI graphic that catches pointers (a button, a panel) or an overlay that takes it.</summary>
    public bool IsOverUi(Vector2 windowPosition) => IsOverlayAt(windowPosition) || HitTest(WindowToCanvas(windowPosition)) is not null;

    /// <summary>Adds an overlay drawn above the canvases; pointers it takes never reach the UI.</summary>
    public void AddPointerOverlay(IPointerOverlay overlay) => _overlays.Add(overlay);

    /// <summary>True when a registered overlay takes the pointer at this window position.</summary>
    public bool IsOverlayAt(Vector2 windowPosition)
    {
        for (var i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i].TakesPointer(windowPosition))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while the pointer <paramref name="pointerId"/> is held after a press that landed on the UI.</summary>
    public bool IsPointerCaptured(int pointerId) => Router.IsCaptured(pointerId);

    /// <summary>
    /// The top-most element under a canvas point that catches pointers, from the last layout pass; elements
    /// removed or hidden since that pass take no pointers.
    /// </summary>
    public UiElement? HitTest(Vector2 canvasPoint)
    {
        for (var i = _catchers.Count - 1; i >= 0; i--)
        {
            var el = _catchers[i];
            if (el.CanvasRect.Contains(canvasPoint) && (!el.Clipped || el.Clip.Contains(canvasPoint))
                && !el.Owner.IsRemoved && el.Owner.ShownInHierarchy)
            {
                return el;
            }
        }

        return null;
    }

    /// <summary>
    /// Lays out for the pointers: the pass drawn last frame when it is the latest and the window kept its size
    /// (a pointer then meets what was on screen), else a new pass. Headless, with no drawing, always a new pass.
    /// </summary>
    public void LayoutForPointers()
    {
        if (PointersMeetDrawnPass && _drawnPass == PassNumber && _drawnFrame == _runtime.Clock.Frame - 1 && _drawnSize == WindowSize)
        {
            return;
        }

        Layout();
    }

    /// <summary>
    /// Pointers meet the pass drawn last frame when there is one (the default); off, they always meet a new pass, as in
    /// a headless run. A replay sets it to match the run it plays.
    /// </summary>
    public bool PointersMeetDrawnPass { get; set; } = true;

    /// <summary>Lays out at a window size as the drawer would, without drawing: a replay of a window run played headless.</summary>
    public void LayOutAsDrawn(Vector2 windowPixels)
    {
        SetWindowSize(windowPixels);
        Layout();
        MarkDrawn();
    }

    /// <summary>Lays out every shown canvas and world-following bar; the drawer calls it once a frame.</summary>
    public void Layout()
    {
        PassNumber++;
        _drawables.Clear();
        _catchers.Clear();
        var size = CanvasSize;
        var projector = _runtime.GetService<ICameraProjector>();
        var freeBars = FreeBars();
        for (var i = 0; i < freeBars.Count; i++)
        {
            var bar = freeBars[i];
            if (!bar.IsRemoved && bar.Enabled && bar.Owner.ShownInHierarchy)
            {
                var root = Frame.Root(size);
                root.NoPointers = true;
                LayoutTree(bar.Owner, root, projector);
            }
        }

        if (_canvasOrderDirty)
        {
            _sortedCanvases.Clear();
            _sortedCanvases.AddRange(_canvases);
            // Insertion sort keeps creation order among equal sort orders, allocation-free.
            for (var i = 1; i < _sortedCanvases.Count; i++)
            {
                var c = _sortedCanvases[i];
                var j = i - 1;
                while (j >= 0 && _sortedCanvases[j].SortOrder > c.SortOrder)
                {
                    _sortedCanvases[j + 1] = _sortedCanvases[j];
                    j--;
                }

                _sortedCanvases[j + 1] = c;
            }

            _canvasOrderDirty = false;
        }

        for (var i = 0; i < _sortedCanvases.Count; i++)
        {
            var canvas = _sortedCanvases[i];
            if (canvas.IsRemoved || !canvas.Enabled || !canvas.Owner.ShownInHierarchy)
            {
                continue;
            }

            var frame = Frame.Root(size);
            var el = canvas.Owner.Get<UiElement>();
            if (el is null)
            {
                LayoutCanvasChildren(canvas, frame, projector);
            }
            else
            {
                // The canvas element is the whole canvas, whatever its own anchors say.
                Place(el, frame, frame.Local, projector, canvas);
            }
        }
    }

    /// <summary>
    /// Frees the fonts and pictures the drawer uploaded, while the window is still open; the quit callbacks call
    /// it (the window host shuts the runtime down before it closes the window). Drawing again reloads them.
    /// </summary>
    public void ReleaseWindowResources() => _renderer?.Release();

    /// <summary>Notes that the latest pass is the one drawn this frame, so the next frame's pointers can use it.</summary>
    internal void MarkDrawn()
    {
        _drawnPass = PassNumber;
        _drawnFrame = _runtime.Clock.Frame;
        _drawnSize = WindowSize;
    }

    /// <summary>Marks the canvas order for re-sorting (after a <see cref="UiCanvas.SortOrder"/> change).</summary>
    public void SortCanvases() => _canvasOrderDirty = true;

    internal void Register(UiCanvas canvas)
    {
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
        _freeBarsDirty = true;
    }

    internal void Unregister(UiCanvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasOrderDirty = true;
        _freeBarsDirty = true;
    }

    internal void Register(WorldHealthBar bar)
    {
        _bars.Add(bar);
        _freeBarsDirty = true;
    }

    internal void Unregister(WorldHealthBar bar)
    {
        _bars.Remove(bar);
        _freeBarsDirty = true;
    }

    // The bars under no canvas (laid out on their own, under the canvases), in the order they came; a ship's bar
    // inside its canvas is laid out with that canvas. Looked up again only when a bar or canvas comes or goes or
    // an object changes parent, not by a walk up from every bar every pass.
    private List<WorldHealthBar> FreeBars()
    {
        if (_freeBarsDirty || _freeBarsVersion != _runtime.HierarchyVersion)
        {
            _freeBarsDirty = false;
            _freeBarsVersion = _runtime.HierarchyVersion;
            _freeBars.Clear();
            for (var i = 0; i < _bars.Count; i++)
            {
                if (!HasCanvasAncestor(_bars[i].Owner))
                {
                    _freeBars.Add(_bars[i]);
                }
            }
        }

        return _freeBars;
    }

    // ---- IUiLocator -----------------------------------------------------------------------------

    /// <summary>The window position of the centre of an element's visible part; false when it is not laid out or clipped away.</summary>
    public bool TryLocate(SceneObject element, out Vector2 windowPosition)
    {
        Layout();
        var el = element.Get<UiElement>();
        if (el is null || el.LayoutPass != PassNumber)
        {
            windowPosition = default;
            return false;
        }

        var visible = el.Clipped ? el.CanvasRect.Intersect(el.Clip) : el.CanvasRect;
        if (visible.Width <= 0f || visible.Height <= 0f)
        {
            windowPosition = default;
            return false;
        }

        windowPosition = ReferenceToWindow(visible.Center);
        return true;
    }

    /// <summary>True when the object carries a <see cref="UiElement"/>.</summary>
    public bool IsUiElement(SceneObject obj) => obj.Get<UiElement>() is not null;

    /// <summary>Shown, interactable, visible buttons bound to <paramref name="handler"/> (with that argument text, when given).</summary>
    public void FindButtons(string handler, string? argument, List<SceneObject> results)
    {
        Layout();
        for (var i = 0; i < _drawables.Count; i++)
        {
            var el = _drawables[i];
            if (el.Receiver is UiButton button && ReferenceEquals(button.Owner, el.Owner) && button.Interactable
                && button.Enabled && !button.IsRemoved && button.IsBoundTo(handler, argument))
            {
                var visible = el.Clipped ? el.CanvasRect.Intersect(el.Clip) : el.CanvasRect;
                if (visible.Width > 0f && visible.Height > 0f)
                {
                    results.Add(el.Owner);
                }
            }
        }
    }

    // ---- layout ---------------------------------------------------------------------------------

    private void LayoutTree(SceneObject obj, Frame parent, ICameraProjector? projector)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return;
        }

        // The element and a bar it follows, found in one look over the object's behaviours.
        UiElement? el = null;
        WorldHealthBar? bar = null;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsRemoved)
            {
                continue;
            }

            if (b is UiElement e)
            {
                el ??= e;
            }
            else if (b is WorldHealthBar w)
            {
                bar ??= w;
            }
        }

        if (el is null)
        {
            // A plain object inside a UI tree passes its parent's rectangle on to its children.
            LayoutChildren(obj, parent, projector);
            return;
        }

        if (bar is not null && bar.Enabled)
        {
            var target = bar.Target ?? obj.Parent;
            Vector2 window = default;
            var through = bar.Projector ?? projector;
            bar.OnScreen = target is not null && through is not null && through.TryProject(target.Position + bar.WorldOffset, out window);
            // The point the bar hangs from, y upward; one too far outside the window would be drawn off it.
            var canvasDown = WindowToCanvas(window);
            var x = canvasDown.X + bar.ScreenOffset.X;
            var y = CanvasSize.Y - canvasDown.Y + bar.ScreenOffset.Y;
            var margin = bar.ViewMargin;
            bar.OnScreen = bar.OnScreen && x >= -margin && y >= -margin && x <= CanvasSize.X + margin && y <= CanvasSize.Y + margin;
            if (!bar.OnScreen)
            {
                return;
            }

            parent = Frame.Root(CanvasSize);
            parent.NoPointers = true;
            parent.Local = new UiRect(x, y, 0f, 0f);
        }

        Place(el, parent, el.ComputeLocal(parent.Local), projector);
    }

    private void Place(UiElement el, Frame parent, UiRect local, ICameraProjector? projector, UiCanvas? canvas = null)
    {
        var obj = el.Owner;

        // What the object carries, found in one look over its behaviours: the first fit rule, and of the switched-on
        // ones the first graphic, a shine and the first control.
        UiFit? fit = null;
        UiGraphic? graphic = null;
        UiShine? shine = null;
        UiSelectable? own = null;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsRemoved || b is UiElement)
            {
                continue;
            }

            if (b is UiFit f)
            {
                fit ??= f;
                continue;
            }

            if (!b.Enabled)
            {
                continue;
            }

            switch (b)
            {
                case UiGraphic g when graphic is null:
                    graphic = g;
                    break;
                case UiShine sh:
                    shine = sh;
                    break;
                case UiSelectable sel when own is null:
                    own = sel;
                    break;
            }
        }

        // A size that shrinks below zero draws nothing rather than turning inside out.
        local = local with { Width = float.Max(0f, local.Width), Height = float.Max(0f, local.Height) };
        var fitScale = 1f;
        if (canvas is null && fit is { Enabled: true })
        {
            // The room is the parent's rectangle less the fit's margins (canvas units, in the parent's own units).
            var inv = parent.S.X > 0f ? 1f / parent.S.X : 1f;
            var p = parent.Local;
            var room = new UiRect(p.X + (fit.Left * inv), p.Y + (fit.Bottom * inv), p.Width - ((fit.Left + fit.Right) * inv), p.Height - ((fit.Top + fit.Bottom) * inv));
            (local, fitScale) = fit.Apply(local, el.Pivot, el.AnchorMin.X != el.AnchorMax.X, el.AnchorMin.Y != el.AnchorMax.Y, room);
        }

        var s = new Vector2(obj.LocalScale.X, obj.LocalScale.Y) * fitScale;
        var pivot = new Vector2(local.X + (local.Width * el.Pivot.X), local.Y + (local.Height * el.Pivot.Y));
        var scale = s * parent.S;
        var offset = (pivot * (Vector2.One - s) * parent.S) + parent.O;
        var minUp = (new Vector2(local.X, local.Y) * scale) + offset;
        var sizeUp = new Vector2(local.Width, local.Height) * scale;
        // Negative scales mirror; the rectangle stays well-formed.
        var rect = new UiRect(
            float.Min(minUp.X, minUp.X + sizeUp.X),
            CanvasSize.Y - float.Max(minUp.Y, minUp.Y + sizeUp.Y),
            float.Abs(sizeUp.X),
            float.Abs(sizeUp.Y));

        el.LayoutPass = PassNumber;
        el.LocalRect = local;
        el.TransformScale = scale;
        el.TransformOffset = offset;
        el.CanvasRect = rect;
        el.CanvasScale = float.Abs(scale.X);
        el.Clip = parent.Clip;
        el.Clipped = parent.Clipped;
        el.Graphic = graphic;
        el.Shine = shine;
        var slider = own as UiSlider;
        var scroll = own as UiScrollView;

        el.Receiver = parent.NoPointers ? null : own ?? parent.Receiver;
        el.ScrollReceiver = parent.NoPointers ? null : scroll ?? parent.Scroll;
        el.CatchesPointers = !parent.NoPointers && ((el.Graphic is { RaycastTarget: true }) || own is UiScrollView);
        el.StateTint = parent.Dim;
        if (own is not null && el.Graphic is not null && (own.TargetGraphic is null || ReferenceEquals(own.TargetGraphic, el.Graphic)))
        {
            el.StateTint = Multiply(parent.Dim, own.CurrentTint);
        }

        // A control that looks disabled dims all of itself: its caption, its icons and its outline too.
        var dim = own is { LooksDisabled: true } ? Multiply(parent.Dim, own.DisabledTint) : parent.Dim;

        _drawables.Add(el);
        if (el.CatchesPointers)
        {
            _catchers.Add(el);
        }

        var child = new Frame
        {
            Local = local,
            S = scale,
            O = offset,
            Clip = parent.Clip,
            Clipped = parent.Clipped,
            Receiver = el.Receiver,
            Scroll = el.ScrollReceiver,
            Dim = dim,
            NoPointers = parent.NoPointers,
        };

        if (slider?.FillRect is { } fill)
        {
            // The fill grows from the left inset across the inner width.
            var inset = slider.FillInset;
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(0f, 1f);
            fill.Pivot = new Vector2(0f, 0.5f);
            fill.AnchoredPosition = new Vector2(inset, 0f);
            fill.Size = new Vector2(slider.Normalized * float.Max(0f, local.Width - (2f * inset)), -2f * inset);
        }

        if (scroll is not null)
        {
            scroll.PlaceContent(new Vector2(local.Width, local.Height));
            child.Clip = parent.Clipped ? rect.Intersect(parent.Clip) : rect;
            child.Clipped = true;
        }

        if (canvas is not null)
        {
            LayoutCanvasChildren(canvas, child, projector);
        }
        else
        {
            LayoutChildren(obj, child, projector);
        }
    }

    /// <summary>
    /// A canvas's children: in the canvas, or where it is smaller than the canvas's least size, at that size
    /// scaled down to it; a child with its own fit takes the whole canvas.
    /// </summary>
    private void LayoutCanvasChildren(UiCanvas canvas, Frame frame, ICameraProjector? projector)
    {
        var min = canvas.MinSize;
        var w = frame.Local.Width;
        var h = frame.Local.Height;
        var k = float.Min(1f, float.Min(min.X > 0f ? w / min.X : 1f, min.Y > 0f ? h / min.Y : 1f));
        var obj = canvas.Owner;
        if (k >= 1f || k <= 0f)
        {
            canvas.LayoutSize = new Vector2(w, h);
            canvas.LayoutScale = 1f;
            LayoutChildren(obj, frame, projector);
            return;
        }

        canvas.LayoutSize = new Vector2(w / k, h / k);
        canvas.LayoutScale = k;

        var small = frame;
        small.Local = new UiRect(frame.Local.X, frame.Local.Y, w / k, h / k);
        small.S = frame.S * k;
        small.O = frame.O + (new Vector2(frame.Local.X, frame.Local.Y) * frame.S * (1f - k));
        var n = obj.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var child = obj.GetChild(i);
            LayoutTree(child, child.Get<UiFit>() is { Enabled: true } ? frame : small, projector);
        }
    }

    private void LayoutChildren(SceneObject obj, Frame frame, ICameraProjector? projector)
    {
        var n = obj.ChildCount;
        for (var i = 0; i < n; i++)
        {
            LayoutTree(obj.GetChild(i), frame, projector);
        }
    }

    private static bool HasCanvasAncestor(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.Get<UiCanvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static ColorF Multiply(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>What a parent hands its children during a layout pass (a y-up rectangle, the scale transform so far, the dimming of a disabled control).</summary>
    private struct Frame
    {
        public UiRect Local;
        public Vector2 S;
        public Vector2 O;
        public UiRect Clip;
        public bool Clipped;
        public UiSelectable? Receiver;
        public UiScrollView? Scroll;
        public bool NoPointers;
        public ColorF Dim;

        public static Frame Root(Vector2 canvas) => new() { Local = new UiRect(0f, 0f, canvas.X, canvas.Y), S = Vector2.One, Dim = ColorF.White };
    }
}
