using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// Click-to-lock: a touch (or click) that begins on an enemy ship locks onto it and starts its pulsing
/// highlight; the vessel's turret follows the locked ship every frame.
/// </summary>
public sealed class AutoAim : Behaviour
{
    public SceneObject? aimPosition;
    public SceneObject? barrelOut;
    public SceneObject? CurrentGun;
    public SceneObject? ShipCamera;
    public SceneObject? CurrentTarget;
    public float distance = 10f;
    public bool isAiming;

    private InputState? _input;

    protected override void OnStart() => _input = Runtime.GetService<InputState>();

    protected override void OnFrame()
    {
        CheckTarget();
        AutoAmming();
    }

    /// <summary>Locks onto the enemy ship under a touch that has just begun.</summary>
    public void CheckTarget()
    {
        if (_input is null || _input.TouchCount == 0)
        {
            return;
        }

        var touch = _input.Touches[0];
        if (touch.Phase != TouchPhase.Began || Camera.Main(Runtime) is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(touch.Position);
        if (!PhysicsWorld.Of(Runtime).RayCast(ray, out var hit))
        {
            return;
        }

        if (hit.Collider.Owner.Tag == EnemyScript.EnemyTag)
        {
            if (!isAiming)
            {
                Log.Info("Target found");
            }

            if (CurrentTarget is { IsRemoved: false })
            {
                HighlightOf(CurrentTarget)?.Stopcolor();
            }

            CurrentTarget = hit.Object;
            HighlightOf(CurrentTarget)?.StartColorTween();
            isAiming = true;
        }
        else
        {
            isAiming = false;
        }
    }

    /// <summary>Locks onto <paramref name="ship"/> as a click on it would (its highlight pulses, the turret follows it).</summary>
    public void LockOnto(SceneObject ship)
    {
        if (CurrentTarget is { IsRemoved: false } old && !ReferenceEquals(old, ship))
        {
            HighlightOf(old)?.Stopcolor();
        }

        if (!isAiming)
        {
            Log.Info("Target found");
        }

        CurrentTarget = ship;
        HighlightOf(ship)?.StartColorTween();
        isAiming = true;
    }

    /// <summary>Points the turret at the locked ship.</summary>
    public void AutoAmming()
    {
        if (CurrentGun is null || CurrentTarget is not { IsRemoved: false })
        {
            return;
        }

        CurrentGun.Rotation = Rotations.Look(CurrentTarget.Position - CurrentGun.Position, Axes.Up);
    }

    private static ColorTween? HighlightOf(SceneObject ship) => ship.ChildCount > 0 ? ship.GetChild(0).Get<ColorTween>() : null;
}
