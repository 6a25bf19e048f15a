/*
 * Puts a four-wheeled cart on the floor or high in the air and checks suspension, drive, brakes
 * and ground contact. Cart builds the body and its wheels; the tests step the loop and then read
 * the wheel state, which comes from the simulation. Torques set on a wheel stay in force until
 * they are changed, so the driving test sets them once and runs for seconds.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class WheelTests
{
    const float Radius = 0.4f, Travel = 0.3f;

    /// <summary>A 1000 kg cart on four wheels whose hubs sit 0.5 m below the body's centre, facing +z.</summary>
    static (Rigidbody cart, WheelCollider[] wheels) Cart(float height = 1.2f)
    {
        // At the default height the hubs sit at 1.2 - 0.5 = 0.7, which is Radius + Travel, so the
        // fully extended wheels just touch the floor at the start.
        var cart = PhysicsFixture.Box(new Vector3(0f, height, 0f), mass: 1000f, name: "cart", size: new Vector3(1.6f, 0.4f, 3f));
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.9f, 1.2f), (0.9f, 1.2f), (-0.9f, -1.2f), (0.9f, -1.2f) })
        {
            var hub = new SceneObject("wheel");
            // Parented before the WheelCollider is added, so the wheel starts out under the cart's
            // Rigidbody.
            hub.transform.SetParent(cart.transform);
            hub.transform.localPosition = new Vector3(x, -0.5f, z);
            var wheel = hub.AddComponent<WheelCollider>();
            wheel.radius = Radius;
            wheel.suspensionDistance = Travel;
            wheels.Add(wheel);
        }
        return (cart, wheels.ToArray());
    }

    [Fact]
    public void A_cart_comes_to_rest_on_its_suspension_at_the_spring_target()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Floor();
        var (cart, wheels) = Cart();

        scene.Seconds(3f);

        Assert.All(wheels, wheel =>
        {
            Assert.True(wheel.isGrounded);
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal("floor", hit.collider!.name);
            // Each wheel carries a quarter of the 1000 kg, about 2452 N.
            Assert.Equal(250f * 9.81f, hit.force, 10f);
            Assert.Equal(0f, wheel.rpm, 1);
            // Half the travel used: the hub rests radius + half the travel above the ground.
            wheel.GetWorldPose(out var pose, out _);
            Assert.Equal(Radius, pose.y, 0.02f);
        });
        // 0.4 + 0.15 + 0.5 = 1.05: radius, half the travel, and the drop from body centre to hub.
        Assert.Equal(Radius + Travel * 0.5f + 0.5f, cart.transform.position.y, 0.02f);
        Assert.InRange(cart.velocity.magnitude, 0f, 0.05f);
    }

    [Fact]
    public void Motor_torque_drives_the_cart_forward_and_brakes_stop_it()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Floor();
        var (cart, wheels) = Cart();
        // Lets the cart settle first, so the torque meets loaded wheels.
        scene.Seconds(1f);

        // At a radius of 0.4 this is at most 1000 N per wheel, or 4 m/s² for the cart, so the
        // limits below are modest.
        foreach (var wheel in wheels) wheel.motorTorque = 400f;
        scene.Seconds(2f);

        Assert.True(cart.velocity.z > 1f, $"velocity {cart.velocity}");
        Assert.True(cart.transform.position.z > 1f, $"position {cart.transform.position}");
        Assert.InRange(MathF.Abs(cart.velocity.x), 0f, 0.1f);
        Assert.All(wheels, wheel => Assert.True(wheel.rpm > 0f));

        foreach (var wheel in wheels)
        {
            // The motor must be cleared, or it would go on working against the brakes.
            wheel.motorTorque = 0f;
            wheel.brakeTorque = 3000f;
        }
        scene.Seconds(3f);

        Assert.InRange(cart.velocity.magnitude, 0f, 0.1f);
        Assert.All(wheels, wheel => Assert.InRange(MathF.Abs(wheel.rpm), 0f, 5f));
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground_and_an_empty_contact()
    {
        using var scene = new PhysicsFixture();
        var (cart, wheels) = Cart(height: 50f);
        cart.useGravity = false;

        scene.Host.Step();

        Assert.False(wheels[0].isGrounded);
        Assert.False(wheels[0].GetGroundHit(out var hit));
        // A wheel without ground still fills the hit, with no collider and zero force.
        Assert.Null(hit.collider);
        Assert.Equal(0f, hit.force);
        wheels[0].GetWorldPose(out var pose, out _);
        // With nothing to push it up, the wheel hangs at full travel: 50 - 0.5 - 0.3 = 49.2.
        Assert.Equal(50f - 0.5f - Travel, pose.y, 3);
    }
}
