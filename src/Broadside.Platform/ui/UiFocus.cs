using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// The gamepad's way through every menu and panel: the d-pad or the left stick moves a visible focus to the
/// nearest reachable control in that direction (held, it repeats), the bottom face button clicks the focused
/// button, and left and right move a focused slider. A control is reachable when it is shown, interactable,
/// on screen and the top-most thing under its centre, so an open panel keeps the focus among its own
/// buttons; controls under a <see cref="UiPadFocusOff"/> are never focused. While the pad is in use the focus
/// is always on a reachable control, at first the first in drawing order, and is drawn as a gold ring while the
/// pad is the device last used. Stepped in the input stage after the ad service (which takes the face
/// buttons while a full-window ad is up); the ring is drawn at render order 150.
/// </summary>
public sealed class UiFocus : IFrameSystem
{
    /// <summary>Input-stage order: after the pointer router (-40) and the ad service (10).</summary>
    public const int InputOrder = 20;

    /// <summary>Render order of the ring: over the UI (100), under the ads (200).</summary>
    public const int RenderOrder = 150;

    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public const double RepeatDelay = 0.4;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const double RepeatEvery = 0.15;

    /// <summary>A slider's step per move, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    private static readonly ColorF Ring = ColorF.FromBytes(255, 214, 90);

    private readonly UiSystem _ui;
    private readonly List<UiSelectable> _candidates = new(32);
    private Vector2 _heldDirection;
    private double _nextRepeat;
    private IScreenPainter? _painter;
    private bool _placedByItself;
    private bool _windowed;

    private UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused control; null before the pad is used or when nothing on screen can take the focus.</summary>
    public UiSelectable? Focused { get; private set; }

    /// <summary>True while the ring shows (the pad was the device last used and a control has the focus).</summary>
    public bool Shown { get; private set; }

    /// <summary>Adds the focus to a UI: navigation in the input stage and, when it draws in a window, the ring.</summary>
    internal static UiFocus Install(GameRuntime runtime, UiSystem ui)
    {
        var focus = new UiFocus(ui) { _windowed = ui.DrawsInWindow };
        runtime.SetService(focus);
        runtime.AddSystem(FrameStage.Input, focus, InputOrder);
        runtime.AddSystem(FrameStage.Render, new RingPass(focus), RenderOrder);
        return focus;
    }

    /// <summary>Moves, clicks or starts the focus from this frame's pad input.</summary>
    public void Step(GameRuntime runtime)
    {
        var input = runtime.GetService<InputState>();
        if (input is null)
        {
            return;
        }

        var padInUse = input.LastDevice == InputDeviceKind.Pad;
        if (Focused is not null && !IsReachable(Focused))
        {
            SetFocus(null);
        }

        var now = runtime.Clock.UnscaledTime;
        var direction = Direction(input, now);
        var confirm = input.WasPadPressed(PadButton.South);
        if (padInUse && (Focused is null || _placedByItself))
        {
            // With the pad in hand the focus is always somewhere (a panel that opens takes it at once); until the
            // player moves it, it follows the first reachable control as a screen's controls arrive and wake.
            var wasShown = Focused is not null;
            SetFocus(FirstReachable());
            _placedByItself = Focused is not null;
            if (!wasShown && Focused is not null)
            {
                // The press that shows the focus only shows it.
                if (confirm)
                {
                    input.ConsumePadPress(PadButton.South);
                }

                direction = Vector2.Zero;
                confirm = false;
            }
        }

        if (direction != Vector2.Zero && Focused is not null)
        {
            if (Focused is UiSlider slider && direction.Y == 0f)
            {
                slider.Normalized += direction.X * SliderStep;
            }
            else if (Nearest(Focused, direction) is { } next)
            {
                SetFocus(next);
            }

            _placedByItself = false;
        }

        if (confirm && Focused is UiButton button && button.Interactable && button.ActiveAndEnabled)
        {
            input.ConsumePadPress(PadButton.South);
            button.Click();
        }

        Shown = padInUse && Focused is not null;
    }

    // A direction pressed this frame (d-pad edges count even when released within the frame), else a held one
    // that is due to repeat; zero otherwise.
    private Vector2 Direction(InputState input, double now)
    {
        var pressed = Vector2.Zero;
        if (input.WasPadPressed(PadButton.DpadUp)) { pressed = new Vector2(0f, -1f); }
        else if (input.WasPadPressed(PadButton.DpadDown)) { pressed = new Vector2(0f, 1f); }
        else if (input.WasPadPressed(PadButton.DpadLeft)) { pressed = -Vector2.UnitX; }
        else if (input.WasPadPressed(PadButton.DpadRight)) { pressed = Vector2.UnitX; }

        var held = Vector2.Zero;
        var stick = input.LeftStick;
        if (input.IsPadDown(PadButton.DpadUp) || stick.Y < -StickThreshold) { held = new Vector2(0f, -1f); }
        else if (input.IsPadDown(PadButton.DpadDown) || stick.Y > StickThreshold) { held = new Vector2(0f, 1f); }
        else if (input.IsPadDown(PadButton.DpadLeft) || stick.X < -StickThreshold) { held = -Vector2.UnitX; }
        else if (input.IsPadDown(PadButton.DpadRight) || stick.X > StickThreshold) { held = Vector2.UnitX; }

        if (pressed != Vector2.Zero)
        {
            _heldDirection = held == pressed ? held : Vector2.Zero;
            _nextRepeat = now + RepeatDelay;
            return pressed;
        }

        if (held != _heldDirection)
        {
            _heldDirection = held;
            _nextRepeat = now + RepeatDelay;
            return held;
        }

        if (held != Vector2.Zero && now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatEvery;
            return held;
        }

        return Vector2.Zero;
    }

    private void SetFocus(UiSelectable? next)
    {
        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = next;
        if (next is not null)
        {
            next.IsFocused = true;
        }
    }

    private UiSelectable? FirstReachable()
    {
        Collect();
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    // The reachable control whose centre lies most nearly in the direction from the focused one: distance along
    // the direction plus twice the distance across it, among those at least a little way along.
    private UiSelectable? Nearest(UiSelectable from, Vector2 direction)
    {
        if (!TryCentre(from, out var origin))
        {
            return null;
        }

        Collect();
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        var across = new Vector2(-direction.Y, direction.X);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, from) || !TryCentre(c, out var at))
            {
                continue;
            }

            var d = at - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            var score = along + (2f * float.Abs(Vector2.Dot(d, across)));
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private void Collect()
    {
        _candidates.Clear();
        var drawn = _ui.Drawables;
        for (var i = 0; i < drawn.Count; i++)
        {
            var el = drawn[i];
            if (el.Receiver is (UiButton or UiSlider) and var s && ReferenceEquals(s.Owner, el.Owner) && IsReachable(s))
            {
                _candidates.Add(s);
            }
        }
    }

    private bool IsReachable(UiSelectable s)
    {
        if (s.IsRemoved || !s.Interactable || !s.ActiveAndEnabled || !s.Owner.ShownInHierarchy || !TryCentre(s, out var centre))
        {
            return false;
        }

        if (_ui.IsOverlayAt(_ui.ReferenceToWindow(centre)) || !ReferenceEquals(_ui.HitTest(centre)?.Receiver, s))
        {
            return false;
        }

        for (var o = s.Owner; o is not null; o = o.Parent)
        {
            if (o.Get<UiPadFocusOff>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private bool TryCentre(UiSelectable s, out Vector2 centre)
    {
        var el = s.Owner.Get<UiElement>();
        if (el is null || el.LayoutPass != _ui.PassNumber)
        {
            centre = default;
            return false;
        }

        var visible = el.Clipped ? el.CanvasRect.Intersect(el.Clip) : el.CanvasRect;
        centre = visible.Center;
        return visible.Width > 0f && visible.Height > 0f;
    }

    private void DrawRing(GameRuntime runtime)
    {
        if (!_windowed || !Shown || Focused?.Owner.Get<UiElement>() is not { } el || el.LayoutPass != _ui.PassNumber)
        {
            return;
        }

        _painter ??= runtime.GetService<IScreenPainter>();
        if (_painter is not { IsOpen: true } p)
        {
            return;
        }

        var r = el.CanvasRect;
        var scale = _ui.Scale;
        var grow = 6f * scale;
        var pulse = 0.75f + (0.25f * float.Sin((float)runtime.Clock.UnscaledTime * 6f));
        p.OutlineRounded((r.X * scale) - grow, (r.Y * scale) - grow, (r.Width * scale) + (2f * grow), (r.Height * scale) + (2f * grow),
            0.25f, 8, float.Max(2f, 4f * scale), Ring.WithAlpha(pulse));
    }

    private sealed class RingPass(UiFocus focus) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => focus.DrawRing(runtime);
    }
}
