namespace Broadside.Platform.Physics;

/// <summary>
/// A behaviour told when the world put its object's body to sleep for leaving the world (falling through its
/// floor or passing its bounds): whatever the object stands for is out of play from then on.
/// </summary>
public interface IWorldExitReceiver
{
    /// <summary>Called once, in the contacts stage after the fixed step that found the body outside.</summary>
    void OnLeftWorld();
}
