using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// Click-to-lock: a touch (or click) that begins on an enemy ship locks onto it and starts its pulsing
/// highlight; the vessel's turret follows the locked ship every frame. A lock on a ship that is sinking
/// releases (its wreck keeps the enemy tag a while, but shots into it are wasted), and a wreck cannot be locked.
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

        if (hit.Collider.Owner.Tag == EnemyScript.EnemyTag && !IsSinking(hit.Object))
        {
            Lock(hit.Object);
        }
        else
        {
            isAiming = false;
        }
    }

    /// <summary>Locks onto <paramref name="ship"/> (a click on it or on its hint): the highlight moves to it.</summary>
    public void Lock(SceneObject ship)
    {
        if (!isAiming)
        {
            Log.Info("Target found");
        }

        if (CurrentTarget is { IsRemoved: false })
        {
            HighlightOf(CurrentTarget)?.Stopcolor();
        }

        CurrentTarget = ship;
        HighlightOf(CurrentTarget)?.StartColorTween();
        isAiming = true;
    }

    /// <summary>Points the turret at the locked ship; a lock on a ship that is sinking releases.</summary>
    public void AutoAmming()
    {
        if (CurrentTarget is not null && IsSinking(CurrentTarget))
        {
            // The wreck's pulse ended with its wreck material; putting the hull material back would undo that.
            Log.Info($"Lock released: '{CurrentTarget.Name}' is sinking");
            CurrentTarget = null;
            isAiming = false;
        }

        if (CurrentGun is null || CurrentTarget is not { IsRemoved: false })
        {
            return;
        }

        CurrentGun.Rotation = Rotations.Look(CurrentTarget.Position - CurrentGun.Position, Axes.Up);
    }

    private static bool IsSinking(SceneObject ship) => ship.Get<EnemyScript>() is { EnemyAlive: false };

    private static ColorTween? HighlightOf(SceneObject ship) => ship.ChildCount > 0 ? ship.GetChild(0).Get<ColorTween>() : null;
}
