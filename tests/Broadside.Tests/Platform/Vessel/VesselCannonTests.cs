/*
 * Fires one shell at a hulk held in place and checks what its burst does to the hulk and to a
 * barrel floating nearby. The scene is laid out along +Z, with the muzzle at z 20 and the hulk's
 * centre at z 80, so the directions of the pushes can be predicted.
 */
using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Vessel;

public sealed class VesselCannonTests
{
    [Fact]
    public void A_shell_bursting_on_a_kinematic_hulk_releases_and_pushes_it_and_pushes_a_drifting_barrel_beside_it()
    {
        using var t = new TestRuntime();
        VesselController? vessel = null;
        PhysicsBody? hulk = null;
        PhysicsBody? barrel = null;
        t.BootScene("Range", rt =>
        {
            rt.Add(SeaSurface.Create());
            var ship = rt.Add(new SceneObject("Ship", "Player"));
            var muzzle = ship.AddChild(new SceneObject("Muzzle") { LocalPosition = new Vector3(0f, 4f, 20f) });
            vessel = VesselKit.Fit(ship, null, new VesselFitting(), new HandlingSettings(), muzzle);
            vessel.AcceptsPlayerInput = false;

            // Sixty metres dead ahead: a tall hulk held in place, and a barrel afloat at its side.
            var wreck = rt.Add(new SceneObject("Hulk") { LocalPosition = new Vector3(0f, 0f, 80f) });
            wreck.Add(new BoxCollider { Size = new Vector3(8f, 24f, 6f) });
            hulk = wreck.Add(new PhysicsBody { Mass = 20000f, IsKinematic = true });
            wreck.Add(new Buoyancy { HalfWidth = 4f, HalfLength = 3f, Draft = 2f });
            var drum = rt.Add(new SceneObject("Barrel") { LocalPosition = new Vector3(7f, 0.2f, 76f) });
            drum.Add(new BoxCollider { Size = new Vector3(1.2f, 1.4f, 1.2f) });
            barrel = drum.Add(new PhysicsBody { Mass = 150f });
            drum.Add(new Buoyancy { HalfWidth = 0.45f, HalfLength = 0.45f, Draft = 0.4f });
        });

        // Gives the floating bodies time to settle before the shot.
        t.Host.StepSeconds(2);
        Assert.True(vessel!.Fire());
        var cannon = vessel.Cannon!;
        // Stops at the first burst, or after 120 frames, so that a shell that hits nothing fails
        // the assert below instead of hanging the test.
        for (var frame = 0; cannon.Bursts == 0 && frame < 120; frame++)
        {
            t.Host.Step();
        }

        // The burst is on the hulk's near face: it goes free and away, the barrel off to its side.
        Assert.Equal(1, cannon.Bursts);
        Assert.True(hulk!.IsReleased && !hulk.IsKinematic, "the hulk is still held");
        // One more frame, so that the velocities are read after the physics has stepped with the
        // burst applied.
        t.Host.Step();
        Assert.True(hulk.Velocity.Z > 0.5f, $"the hulk moves at {hulk.Velocity}");
        // The hulk's near face is at z 77 on the line x 0, and the barrel floats at x 7, z 76, so
        // a push away from the burst points mainly along +X.
        Assert.True(barrel!.Velocity.X > 0.5f, $"the barrel moves at {barrel.Velocity}");
    }
}
