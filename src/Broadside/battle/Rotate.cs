using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>Spins its object by <see cref="rotat"/> degrees about its own axes every frame (per frame, also while paused).</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 rotat;

    protected override void OnFrame() => Owner.LocalRotation = Rotations.TurnInOwnSpace(Owner.LocalRotation, rotat);
}
