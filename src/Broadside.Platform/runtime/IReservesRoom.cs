namespace Broadside.Platform.Runtime;

/// <summary>
/// A behaviour that takes a place in a list of its runtime's while it is switched on (a particle emitter among the
/// drawn ones): instances of a reusable template built ahead ask for that room when they are built, so the frame
/// that spawns many of them grows no list.
/// </summary>
public interface IReservesRoom
{
    /// <summary>Makes room in <paramref name="runtime"/> for <paramref name="instances"/> more of this behaviour switched on at once.</summary>
    void ReserveRoom(GameRuntime runtime, int instances);
}
