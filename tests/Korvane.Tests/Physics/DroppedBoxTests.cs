/*
 * Runs one scenario from script to simulation: Start adds a rigid body to a box, and the fixed
 * steps then drop the box onto the floor.
 */
using Engine;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class DroppedBoxTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_box_a_script_gives_a_rigid_body_falls_and_comes_to_rest_on_the_floor()
    {
        scene.Floor();
        var box = scene.Box("Crate", new Vector3(0f, 3f, 0f));
        var script = scene.Script(box.gameObject, """
            function Start()
              body = self.Rigidbody
              added = body:IsValid(true)
            end
            function Added() return added end
            function Height() return body:GetPosition().y end
            function Speed() return body:GetVelocity().magnitude end
            """);
        scene.Show();

        Assert.Equal(true, Call(script, "Added"));
        scene.Seconds(0.5f);
        // Half a second of free fall covers about 1.2 units, so the box should be near 1.8, still
        // in the air.
        Assert.InRange(Number(script, "Height"), 1f, 2.9f);

        scene.Seconds(3f);
        // The floor's top is at y = 0 and the box is one unit high, so its centre rests at 0.5.
        Assert.Equal(0.5f, Number(script, "Height"), 0.02f);
        Assert.InRange(Number(script, "Speed"), 0f, 0.05f);
        Assert.Empty(scene.Errors);
    }
}
