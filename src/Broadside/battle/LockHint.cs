using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// The "CLICK TO LOCK" tag over one enemy ship. A click on the tag locks its ship, as a click on
/// the ship does. <see cref="LockHintLayout"/> places it and decides when it shows.
/// </summary>
public sealed class LockHint : Behaviour
{
    /// <summary>The ship the tag stands for.</summary>
    public SceneObject? Ship;

    /// <summary>The point over the ship the tag hangs from, from the ship's position in world units.</summary>
    public System.Numerics.Vector3 Anchor;

    /// <summary>The tag's text; the layout sizes the tag's box to it.</summary>
    public Broadside.Platform.Ui.UiText? Label;

    /// <summary>The tag's drawn box inside the tag, sized with it to the text.</summary>
    public Broadside.Platform.Ui.UiElement? Box;

    /// <summary>The text the box was last sized for.</summary>
    internal string? SizedFor;

    /// <summary>True once the tag has been offered (its ship's set-up showed it on the first level).</summary>
    public bool Offered { get; internal set; }

    /// <summary>True once its ship has been locked: the tag has done its work and stays hidden.</summary>
    public bool Spent { get; internal set; }

    /// <summary>Locks the vessel's aim onto the tag's ship, unless it is sinking.</summary>
    public void OnClickLockHint()
    {
        var aim = GamePlayHandler.instance?.ObjectToChase?.Get<AutoAim>();
        if (aim is null || Ship is not { IsRemoved: false } ship || ship.Get<EnemyScript>() is not { EnemyAlive: true })
        {
            return;
        }

        aim.Lock(ship);
    }
}
