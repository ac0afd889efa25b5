using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Routes the frame's pointer presses and releases (mouse -1, touches 0..n) to the UI, in the input stage right
/// after <see cref="InputState"/>. A press goes to the top-most shown element under the pointer that catches
/// pointers (a graphic with its raycast-target switch on, later siblings and higher canvases first); the control
/// that owns it, or its nearest control ancestor, receives it. A non-interactable control ignores the press and
/// still blocks what lies below, as a screen would. A click is a press and a release over the same button;
/// moving a press more than <see cref="DragThreshold"/> reference units inside a scroll view turns it into a drag
/// that scrolls and clicks nothing. Pointers that an <see cref="IPointerOverlay"/> takes (an advertisement drawn
/// over the canvases) reach no element. The mouse position also sets the hover state.
/// A press that lands on no control goes to the behaviours implementing <see cref="IPointerPressHandler"/> on
/// the hit element's object or its nearest ancestor that has any; the same object's
/// <see cref="IPointerReleaseHandler"/> behaviours hear that pointer's release, wherever it happens.
/// </summary>
public sealed class PointerRouter : IFrameSystem
{
    /// <summary>Reference units a press may move before it becomes a scroll drag.</summary>
    public const float DragThreshold = 10f;

    private const int MaxPointers = 11;

    private readonly UiSystem _ui;
    private readonly Session[] _sessions = new Session[MaxPointers];
    private UiSelectable? _hovered;

    internal PointerRouter(UiSystem ui) => _ui = ui;

    /// <summary>True while pointer <paramref name="pointerId"/> is held after a press that landed on the UI.</summary>
    public bool IsCaptured(int pointerId)
    {
        for (var i = 0; i < _sessions.Length; i++)
        {
            if (_sessions[i].Active && _sessions[i].Id == pointerId)
            {
                return _sessions[i].OverUi;
            }
        }

        return false;
    }

    /// <summary>True when the mouse pointer is over a UI graphic that catches pointers this frame.</summary>
    public bool MouseOverUi { get; private set; }

    /// <inheritdoc />
    public void Step(GameRuntime runtime)
    {
        var input = runtime.GetService<InputState>();
        _ui.ReadWindowSize();
        _ui.LayoutForPointers();
        if (input is null)
        {
            return;
        }

        // Held pointers first: drags scroll, pressed flags follow the pointer on and off its control.
        for (var i = 0; i < _sessions.Length; i++)
        {
            ref var s = ref _sessions[i];
            if (!s.Active)
            {
                continue;
            }

            if (!TryPosition(input, s.Id, out var window))
            {
                continue;
            }

            var at = _ui.WindowToCanvas(window);
            if (s.Scroll is not null && !s.Dragging && Vector2.Distance(at, s.PressAt) > DragThreshold)
            {
                s.Dragging = true;
                SetPressed(ref s, false);
                s.Target = s.Target is UiSlider ? s.Target : null;
            }

            if (s.Dragging && s.Scroll is not null && s.Scroll.Interactable)
            {
                s.Scroll.DragBy(at - s.Last, 1f);
                s.Scroll.LastScrolledByPlayer = runtime.Clock.UnscaledTime;
            }
            else if (s.Target is UiSlider slider)
            {
                slider.DragTo(new UiPointer(s.Id, at));
            }

            s.Last = at;
        }

        // The wheel scrolls the scroll view under the mouse (sideways for one that only scrolls sideways).
        if (input.Wheel != 0f && !_ui.IsOverlayAt(input.PointerPosition)
            && _ui.HitTest(_ui.WindowToCanvas(input.PointerPosition))?.ScrollReceiver is { Interactable: true } wheeled)
        {
            wheeled.ScrollByWheel(input.Wheel);
            wheeled.LastScrolledByPlayer = runtime.Clock.UnscaledTime;
        }

        var events = input.Events;
        for (var e = 0; e < events.Count; e++)
        {
            var ev = events[e];
            var at = _ui.WindowToCanvas(ev.Position);
            if (ev.Pressed)
            {
                Press(ev.Id, ev.Position, at, _ui.IsOverlayAt(ev.Position));
            }
            else
            {
                Release(ev.Id, ev.Position, at, _ui.IsOverlayAt(ev.Position));
            }
        }

        // Pressed look: only while the holding pointer is over its control.
        for (var i = 0; i < _sessions.Length; i++)
        {
            ref var s = ref _sessions[i];
            if (s.Active && s.Target is not null && !s.Dragging)
            {
                SetPressed(ref s, ReceiverAt(s.Last) == s.Target);
            }
        }

        var overlayAtMouse = _ui.IsOverlayAt(input.PointerPosition);
        var mouse = overlayAtMouse ? null : _ui.HitTest(_ui.WindowToCanvas(input.PointerPosition));
        MouseOverUi = overlayAtMouse || mouse is not null;
        var hover = mouse?.Receiver;
        if (!ReferenceEquals(hover, _hovered))
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = hover;
        }

        if (hover is not null)
        {
            hover.IsHovered = hover.Interactable;
        }
    }

    private void Press(int id, Vector2 window, Vector2 at, bool overlay)
    {
        ref var s = ref Slot(id);
        if (s.Active)
        {
            // A press without its release (a lost event): the old press ends without a click.
            End(ref s, window, at, click: false);
        }

        // A press an overlay takes is over the UI but reaches no element.
        var hit = overlay ? null : _ui.HitTest(at);
        s.Active = true;
        s.Id = id;
        s.PressAt = at;
        s.Last = at;
        s.OverUi = overlay || hit is not null;
        s.Dragging = false;
        s.Target = null;
        s.Handlers = null;
        s.Scroll = hit?.ScrollReceiver is { Interactable: true } sv ? sv : null;
        var receiver = hit?.Receiver;
        if (receiver is not null && receiver.Interactable && !ReferenceEquals(receiver, s.Scroll))
        {
            s.Target = receiver;
            SetPressed(ref s, true);
            receiver.OnPointerDown(new UiPointer(id, at));
        }
        else if (hit is not null && receiver is null && s.Scroll is null)
        {
            s.Handlers = HandlersOf(hit.Owner);
            Notify(s.Handlers, new UiPointerEvent(id, window, at), press: true);
        }
    }

    private void Release(int id, Vector2 window, Vector2 at, bool overlay)
    {
        ref var s = ref Slot(id);
        if (s.Active)
        {
            End(ref s, window, at, click: !s.Dragging && !overlay);
        }
    }

    private void End(ref Session s, Vector2 window, Vector2 at, bool click)
    {
        var target = s.Target;
        var handlers = s.Handlers;
        SetPressed(ref s, false);
        s.Active = false;
        s.Target = null;
        s.Handlers = null;
        s.Scroll = null;
        if (handlers is not null)
        {
            Notify(handlers, new UiPointerEvent(s.Id, window, at), press: false);
        }

        if (target is not null)
        {
            var over = click && ReceiverAt(at) == target;
            target.OnPointerUp(new UiPointer(s.Id, at), over);
            // A handler may have changed the screen: later events this frame see the new layout.
            _ui.Layout();
        }
    }

    private UiSelectable? ReceiverAt(Vector2 at) => _ui.HitTest(at)?.Receiver;

    // The hit object or its nearest ancestor carrying a press or release handler.
    private static SceneObject? HandlersOf(SceneObject hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is IPointerPressHandler or IPointerReleaseHandler)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void Notify(SceneObject? owner, UiPointerEvent pointer, bool press)
    {
        if (owner is null || owner.IsRemoved)
        {
            return;
        }

        var behaviours = owner.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsRemoved || !b.Enabled)
            {
                continue;
            }

            try
            {
                if (press && b is IPointerPressHandler p)
                {
                    p.OnPointerPress(pointer);
                }
                else if (!press && b is IPointerReleaseHandler r)
                {
                    r.OnPointerRelease(pointer);
                }
            }
            catch (Exception e)
            {
                _ui.Runtime.Log.Error($"'{owner.Name}': pointer {(press ? "press" : "release")} handler {b.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static void SetPressed(ref Session s, bool pressed)
    {
        if (s.Target is not null)
        {
            s.Target.IsPressed = pressed;
        }
    }

    private ref Session Slot(int id)
    {
        var free = -1;
        for (var i = 0; i < _sessions.Length; i++)
        {
            if (_sessions[i].Active && _sessions[i].Id == id)
            {
                return ref _sessions[i];
            }

            if (free < 0 && !_sessions[i].Active)
            {
                free = i;
            }
        }

        // More simultaneous pointers than slots: the last slot is reused.
        return ref _sessions[free >= 0 ? free : _sessions.Length - 1];
    }

    private static bool TryPosition(InputState input, int id, out Vector2 window)
    {
        if (id < 0)
        {
            window = input.PointerPosition;
            return true;
        }

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                window = touches[i].Position;
                return true;
            }
        }

        window = default;
        return false;
    }

    private struct Session
    {
        public bool Active;
        public int Id;
        public Vector2 PressAt;
        public Vector2 Last;
        public bool OverUi;
        public bool Dragging;
        public UiSelectable? Target;
        public SceneObject? Handlers;
        public UiScrollView? Scroll;
    }
}
