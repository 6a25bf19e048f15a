/*
 * Attaches hinge, fixed and spring joints to bodies, runs the simulation and checks where the
 * bodies end up. The hinge tests share Door and then switch on a motor, limits or a spring before
 * the first step. Joints without a connected body hold to the world, and the last test checks that
 * a joint falls back to this when its connected body is destroyed. The expected values carry
 * tolerances because the joints are solved step by step.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// The door is 1 wide and centred at x = 0, so the anchor at local x = -0.5 puts the vertical
    /// hinge line on its edge.
    /// </summary>
    static (Rigidbody door, HingeJoint hinge) Door()
    {
        var door = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), name: "door", size: new Vector3(1f, 2f, 0.1f));
        // Well above the fastest motor here, 180 degrees per second or about 3.14 rad/s, so the
        // cap does not hide the result.
        door.maxAngularVelocity = 50f;
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.axis = Vector3.up;
        return (door, hinge);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void A_hinge_motor_turns_the_body_about_the_axis_at_its_target_speed(float degreesPerSecond)
    {
        using var scene = new PhysicsFixture();
        var (door, hinge) = Door();
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = degreesPerSecond, force = 500f };

        scene.Seconds(1f);

        // The hinge reports degrees per second while the body reports radians: 90 here is about
        // 1.57 on the next line.
        Assert.Equal(degreesPerSecond, hinge.velocity, 0);
        Assert.Equal(degreesPerSecond * Mathf.Deg2Rad, door.angularVelocity.y, 1);
        // Turning about +y by a positive angle swings local +x towards -z.
        float expected = Mathf.Deg2Rad * degreesPerSecond;
        // A full second at target speed would turn the door by the target number of degrees; half
        // of that leaves room for the run-up. For -45 the angle must be below -22.5.
        Assert.True(MathF.Sign(hinge.angle) == MathF.Sign(expected) && MathF.Abs(hinge.angle) > MathF.Abs(degreesPerSecond) * 0.5f, $"angle {hinge.angle}");
        Assert.Equal(MathF.Sign(-degreesPerSecond), MathF.Sign((door.transform.rotation * Vector3.right).z));
        // The hinge line stays where it was.
        Assert.True(Vector3.Distance(door.transform.TransformPoint(hinge.anchor), new Vector3(-0.5f, 5f, 0f)) < 0.02f);
    }

    [Fact]
    public void A_hinge_stops_at_its_limit()
    {
        using var scene = new PhysicsFixture();
        var (_, hinge) = Door();
        hinge.useMotor = true;
        // Without the limit the motor would head for 180 degrees in the second, so it is still
        // pushing when the door stops at 30.
        hinge.motor = new JointMotor { targetVelocity = 180f, force = 20f };
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -10f, max = 30f };

        scene.Seconds(1f);

        Assert.InRange(hinge.angle, 27f, 33f);
    }

    [Fact]
    public void A_hinge_spring_pulls_towards_its_target_angle()
    {
        using var scene = new PhysicsFixture();
        var (door, hinge) = Door();
        door.angularDrag = 1f;
        hinge.useSpring = true;
        // The axis is vertical, so gravity has no torque about it and the spring can settle at its
        // target of 40.
        hinge.spring = new JointSpring { spring = 20f, damper = 4f, targetPosition = 40f };

        scene.Seconds(4f);

        Assert.InRange(hinge.angle, 36f, 44f);
    }

    [Fact]
    public void A_fixed_joint_holds_a_body_up_and_a_spring_joint_lets_it_hang_by_its_stretch()
    {
        using var scene = new PhysicsFixture();
        var held = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), name: "held");
        held.gameObject.AddComponent<FixedJoint>();
        var hung = PhysicsFixture.Box(new Vector3(3f, 5f, 0f), mass: 2f, name: "hung");
        var spring = hung.gameObject.AddComponent<SpringJoint>();
        // With 2 kg the stretch is 2 * 9.81 / 100, about 0.2, so the box hangs near y = 4.8. The
        // damper lets the swing die out within the 5 s.
        spring.spring = 100f;
        spring.damper = 10f;

        scene.Seconds(5f);

        Assert.True(Vector3.Distance(held.transform.position, new Vector3(0f, 5f, 0f)) < 0.02f, $"held at {held.transform.position}");
        // At rest the spring carries the weight: stretch = m g / k.
        Assert.Equal(5f - 2f * 9.81f / 100f, hung.transform.position.y, 1);
    }

    [Fact]
    public void A_joint_to_a_destroyed_body_holds_to_the_world_instead()
    {
        using var scene = new PhysicsFixture();
        var anchorBody = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), name: "anchor");
        anchorBody.isKinematic = true;
        var held = PhysicsFixture.Box(new Vector3(1.5f, 5f, 0f), name: "held");
        var joint = held.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = anchorBody;
        // Runs one step with the joint tied to the anchor, so that the destruction meets a joint
        // already in use.
        scene.Host.Step();

        SceneObject.DestroyImmediate(anchorBody.gameObject);
        // A body set free would drop about 4.9 units in this second, far beyond the tolerance of
        // 0.05.
        scene.Seconds(1f);

        Assert.True(Vector3.Distance(held.transform.position, new Vector3(1.5f, 5f, 0f)) < 0.05f, $"held at {held.transform.position}");
    }
}
