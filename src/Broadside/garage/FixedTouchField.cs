using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Garage;

/// <summary>
/// A drag area on a screen element: from a press on it until that pointer's release, <see cref="TouchDist"/>
/// is how far the pointer moved since the previous frame, in window pixels; (0, 0) otherwise.
/// </summary>
public sealed class FixedTouchField : Behaviour, IPointerPressHandler, IPointerReleaseHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    private InputState? _input;

    public void OnPointerPress(UiPointerEvent pointer)
    {
        Pressed = true;
        PointerId = pointer.Id;
        PointerOld = pointer.WindowPosition;
    }

    public void OnPointerRelease(UiPointerEvent pointer) => Pressed = false;

    protected override void OnStart() => _input = Runtime.GetService<InputState>();

    protected override void OnFrame()
    {
        if (!Pressed || _input is null)
        {
            TouchDist = Vector2.Zero;
            return;
        }

        // A touch still in the list is followed; the mouse, or a touch that is gone, reads the mouse position.
        var touches = _input.Touches;
        var p = PointerId >= 0 && PointerId < touches.Count ? touches[PointerId].Position : _input.PointerPosition;
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}
