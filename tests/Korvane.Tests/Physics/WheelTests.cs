/*
 * Checks wheel colliders through Lua scripts that create and drive them. Cart builds a body with
 * four hubs, gives the hubs the same script and shows the scene; the tests then let time pass,
 * call the script's functions and compare the answers with heights and forces worked out by hand.
 * The cart stands on a floor in one test and hangs high in the air in the other two, where no
 * floor is made.
 */
using Engine;
using Engine.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class WheelTests : IDisposable
{
    /// <summary>
    /// These must equal the numbers the Lua script passes to SetRadius and SetSuspensionDistance,
    /// because the expected heights are computed from them.
    /// </summary>
    const float Radius = 0.4f, Travel = 0.3f;

    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Each wheel's script gives its object a wheel collider of its own when it starts.</summary>
    const string Wheel = """
        function Start()
          wheel = self.WheelCollider
          wheel:IsValid(true)
          wheel:SetRadius(0.4)
          wheel:SetSuspensionDistance(0.3)
        end
        function Drive(torque) wheel:SetMotorTorque(torque) end
        function Contact()
          local hit = wheel:GetGroundHit()
          return wheel:GetIsGrounded(), hit.collider ~= nil, hit.force, wheel:GetworldPose().Item1.y, wheel:GetRPM()
        end
        function Spring()
          local spring = wheel:GetSuspensionSpring()
          spring.damper = 1234
          wheel:SetSuspensionSpring(spring)
        end
        """;

    /// <summary>A 1000 kg cart facing +z whose four wheel hubs sit 0.5 m below its centre.</summary>
    (Rigidbody cart, LuaBehaviour[] wheels) Cart(float height)
    {
        var body = scene.Box("Cart", new Vector3(0f, height, 0f), new Vector3(1.6f, 0.4f, 3f));
        var cart = body.gameObject.AddComponent<Rigidbody>();
        cart.mass = 1000f;
        var wheels = new List<LuaBehaviour>();
        foreach (var (x, z) in new[] { (-0.9f, 1.2f), (0.9f, 1.2f), (-0.9f, -1.2f), (0.9f, -1.2f) })
        {
            var hub = scene.Object("Wheel", Vector3.zero, parent: body.gameObject);
            hub.transform.localPosition = new Vector3(x, -0.5f, z);
            wheels.Add(scene.Script(hub, Wheel));
        }
        // Showing comes after the scripts are attached; the spring test reads the WheelCollider as
        // soon as Cart returns, so the Start functions must have run by then.
        scene.Show();
        return (cart, wheels.ToArray());
    }

    [Fact]
    public void A_cart_rests_on_its_wheels_suspension_and_drives_forward_under_motor_torque()
    {
        scene.Floor();
        // At 1.2 the hubs are at 0.7, which is Radius + Travel, so the wheels begin just touching
        // the floor with their springs extended.
        var (cart, wheels) = Cart(height: 1.2f);
        scene.Seconds(3f);

        Assert.All(wheels, wheel =>
        {
            var contact = wheel.CallFunction("Contact")!;
            Assert.Equal(true, contact[0]);
            Assert.Equal(true, contact[1]);
            // Four wheels share 1000 kg, so one carries 250 kg, about 2452.5 N.
            Assert.Equal(250f * 9.81f, Convert.ToSingle(contact[2]), 10f);
            Assert.Equal(Radius, Convert.ToSingle(contact[3]), 0.02f);
            Assert.Equal(0f, Convert.ToSingle(contact[4]), 1f);
        });
        // The springs settle at half their travel: 0.4 + 0.15 puts the hubs at 0.55, and the
        // cart's centre is 0.5 above them, at 1.05.
        Assert.Equal(Radius + Travel * 0.5f + 0.5f, cart.transform.position.y, 0.02f);

        foreach (var wheel in wheels) Call(wheel, "Drive", 400f);
        scene.Seconds(2f);

        Assert.True(cart.velocity.z > 1f, $"velocity {cart.velocity}");
        Assert.InRange(MathF.Abs(cart.velocity.x), 0f, 0.1f);
        Assert.All(wheels, wheel => Assert.True(Convert.ToSingle(wheel.CallFunction("Contact")![4]) > 0f));
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground_and_a_contact_without_a_collider()
    {
        var (_, wheels) = Cart(height: 50f);
        scene.Steps(2);

        var contact = wheels[0].CallFunction("Contact")!;

        // Numbers go through Convert because Lua may hand over a zero as an integer or a float;
        // the two flags are compared as they are.
        Assert.Equal([false, false, 0.0], contact.Take(3).Select(v => v is bool ? v : Convert.ToDouble(v)));
    }

    [Fact]
    public void A_spring_record_read_changed_in_one_value_and_written_back_changes_only_that_value()
    {
        var (_, wheels) = Cart(height: 50f);
        var wheel = wheels[0].GetComponent<WheelCollider>()!;
        var before = wheel.suspensionSpring;

        Call(wheels[0], "Spring");

        // Comparing with a copy of the earlier record that differs in damper alone makes the test
        // fail if the round trip through Lua loses any other value.
        Assert.Equal(before with { damper = 1234f }, wheel.suspensionSpring);
    }
}
