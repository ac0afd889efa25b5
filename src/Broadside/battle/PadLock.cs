using Broadside.Content.Controls;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// The lock action of the control table (a gamepad's shoulder button, Tab): locks onto the nearest enemy ship
/// still afloat, and on each further press the next one out, so a player without a pointer can aim. Nothing while
/// the game is paused.
/// </summary>
public sealed class PadLock : Behaviour
{
    private readonly List<SceneObject> _ships = new(16);
    private AutoAim? _aim;
    private InputState? _input;
    private InputBindings? _bindings;

    protected override void OnStart()
    {
        _aim = Owner.Get<AutoAim>();
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
    }

    protected override void OnFrame()
    {
        if (_aim is null || _input is null || _bindings is null || Clock.Scale < 0.01f || !_bindings.WasPressed(_input, ControlBindings.Lock))
        {
            return;
        }

        if (Next() is { } ship)
        {
            _aim.Lock(ship);
        }
    }

    // The afloat enemy ship nearest beyond the locked one (by distance from the vessel), else the nearest of all.
    private SceneObject? Next()
    {
        Runtime.FindAllByTag(EnemyScript.EnemyTag, _ships);
        var from = Owner.Position;
        var current = _aim!.CurrentTarget is { IsRemoved: false } t ? (from - t.Position).LengthSquared() : -1f;
        SceneObject? nearest = null;
        SceneObject? beyond = null;
        var nearestD = float.MaxValue;
        var beyondD = float.MaxValue;
        for (var i = 0; i < _ships.Count; i++)
        {
            var s = _ships[i];
            if (s.IsRemoved || !s.ShownInHierarchy || s.Get<EnemyScript>() is not { health: > 0f } || ReferenceEquals(s, _aim.CurrentTarget))
            {
                continue;
            }

            var d = (from - s.Position).LengthSquared();
            if (d < nearestD)
            {
                (nearest, nearestD) = (s, d);
            }

            if (d >= current && d < beyondD)
            {
                (beyond, beyondD) = (s, d);
            }
        }

        return beyond ?? nearest;
    }
}
