using System.Numerics;

namespace Broadside.Platform.Physics;

/// <summary>
/// A behaviour on the object of a kinematic body that takes a push itself (a ship its helm keeps on the water):
/// a blast hands it the change of velocity instead of releasing the body to the simulation, so the ship is shoved
/// and stays what it was.
/// </summary>
public interface IPushReceiver
{
    /// <summary>Takes a push of <paramref name="velocityChange"/> metres per second.</summary>
    void OnPushed(Vector3 velocityChange);
}
