/*
 * Checks the script wrappers of the hinge, configurable and spring joints by comparing what Lua
 * sets or reads with the state of the engine's joint. The usual path is to build the boxes and any
 * authored joint in C#, show the scene, call one script function, and then look at the C#
 * component. The hinge motor and hinge spring tests share Turntable for the first half of that
 * path. The motor test measures real motion over simulated time, while the tests of settings
 * assert straight after the script call.
 */
using Engine;
using Engine.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class JointTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A box on a hinge about the world's up axis whose motor was authored to turn at 90 degrees per second.</summary>
    (HingeJoint hinge, LuaBehaviour script) Turntable()
    {
        var box = scene.Box("Turntable", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        var hinge = box.gameObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.up;
        // With no force the motor cannot turn the box even when it is switched on, so Drive has to
        // supply both the switch and the force. The upright axis keeps gravity from turning the
        // box.
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 0f };
        // Spring skips the setter of any argument that is nil, which lets a test exercise one
        // setter per call.
        var script = scene.Script(box.gameObject, """
            function Drive(force) self.HingeJoint:UseMotor(true) self.HingeJoint:SetForce(force) end
            function Spin() return self.Rigidbody:GetAngularVelocity().y end
            function Spring(spring, damper, angle)
              local hinge = self.HingeJoint
              if damper then hinge:SetDamper(damper) end
              if spring then hinge:SetSpring(spring) end
              if angle then hinge:SetTargetAngle(angle) end
            end
            """);
        scene.Show();
        return (hinge, script);
    }

    /// <summary>
    /// The second row never calls Drive, and so proves that the authored target velocity does not
    /// turn the box by itself.
    /// </summary>
    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void A_hinge_whose_script_switches_its_motor_on_turns_at_the_motor_s_speed(bool drive, float degreesPerSecond)
    {
        var (hinge, script) = Turntable();
        if (drive) Call(script, "Drive", 1000f);

        scene.Seconds(1f);

        // The body reports radians per second and the hinge degrees, so the first is converted:
        // about 1.571 rad/s is 90 degrees per second. Abs leaves the direction of the turn open.
        Assert.Equal(degreesPerSecond, MathF.Abs(Number(script, "Spin")) * Mathf.Rad2Deg, 1f);
        Assert.Equal(degreesPerSecond, MathF.Abs(hinge.velocity), 1f);
        // Setting the force must not disturb the authored target velocity, which sits in the same
        // motor value.
        Assert.Equal(90f, hinge.motor.targetVelocity);
    }

    [Fact]
    public void Each_setter_of_the_hinge_s_spring_changes_only_its_own_value()
    {
        var (hinge, script) = Turntable();

        // Three calls, one value each. A setter that wrote a fresh spring instead of changing the
        // current one would wipe what an earlier call had set, and the comparison of the whole
        // value below would fail.
        Call(script, "Spring", null, 3f, null);
        Call(script, "Spring", 5f, null, null);
        Call(script, "Spring", null, null, 30f);

        Assert.Equal(new JointSpring { spring = 5f, damper = 3f, targetPosition = 30f }, hinge.spring);
    }

    [Fact]
    public void Each_setter_of_the_configurable_joint_s_linear_limit_changes_only_its_own_value()
    {
        var box = scene.Box("Slider", Vector3.zero);
        var joint = box.gameObject.AddComponent<ConfigurableJoint>();
        // Every value differs from zero so that a lost one shows: the script moves the limit from
        // 1 to 3 and the spring from 10 to 20, while bounciness, contact distance and damper must
        // survive.
        joint.linearLimit = new SoftJointLimit { limit = 1f, bounciness = 0.5f, contactDistance = 0.1f };
        joint.linearLimitSpring = new SoftJointLimitSpring { spring = 10f, damper = 2f };
        var script = scene.Script(box.gameObject, """
            function Change()
              local joint = self.ConfigurableJoint
              joint:SetLimit(3)
              joint:SetSpring(20)
              joint:XMotion(1)
              joint:ZMotionAngular(0)
            end
            """);
        scene.Show();

        Call(script, "Change");

        Assert.Equal(new SoftJointLimit { limit = 3f, bounciness = 0.5f, contactDistance = 0.1f }, joint.linearLimit);
        Assert.Equal(new SoftJointLimitSpring { spring = 20f, damper = 2f }, joint.linearLimitSpring);
        // The script passes plain numbers: 1 has to become Limited and 0 Locked.
        Assert.Equal(ConfigurableJointMotion.Limited, joint.xMotion);
        Assert.Equal(ConfigurableJointMotion.Locked, joint.angularZMotion);
    }

    /// <summary>
    /// "Anchor" carries a rigid body and must become the connected body. "Bare" has none, so the
    /// connection stays null, which ties the joint to the world.
    /// </summary>
    [Theory]
    [InlineData("HingeJoint", "Anchor", true)]
    [InlineData("HingeJoint", "Bare", false)]
    [InlineData("ConfigurableJoint", "Anchor", true)]
    [InlineData("ConfigurableJoint", "Bare", false)]
    public void ConnectTo_takes_the_other_object_s_rigid_body_or_the_world_when_it_has_none(string wrapper, string other, bool connected)
    {
        var anchor = scene.Box("Anchor", new Vector3(3f, 0f, 0f));
        anchor.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        scene.Object("Bare", new Vector3(-3f, 0f, 0f));
        var box = scene.Box("Swing", Vector3.zero);
        var script = scene.Script(box.gameObject, $$"""
            function Connect()
              self.{{wrapper}}:IsValid(true)
              self.{{wrapper}}:ConnectTo(_env:Find("{{other}}"))
            end
            """);
        scene.Show();

        Call(script, "Connect");

        // Asking for the base type finds whichever joint the row's wrapper added.
        var joint = box.GetComponent<Joint>()!;
        Assert.Equal(connected ? anchor.GetComponent<Rigidbody>() : null, joint.connectedBody);
    }

    /// <summary>
    /// The connected body is read once before it is set, to show that a new joint answers nil, and
    /// once after, when it must equal the handle that Find returned rather than some raw component.
    /// </summary>
    [Fact]
    public void A_spring_joint_hands_its_connected_body_back_as_that_object_s_handle_and_keeps_its_settings()
    {
        scene.Box("Anchor", new Vector3(0f, 3f, 0f)).gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var box = scene.Box("Weight", Vector3.zero);
        var script = scene.Script(box.gameObject, """
            function Hang()
              local spring = self.SpringJoint
              local anchor = _env:Find("Anchor")
              local added = spring:IsValid(true)
              local none = spring:GetConnectedBody()
              spring:SetConnectedBody(anchor)
              spring:SetMinDistance(1)
              spring:SetMaxDistance(2)
              spring:SetSpring(50)
              spring:SetDamper(5)
              spring:SetEnableCollision(true)
              return added, none == nil, spring:GetConnectedBody() == anchor,
                spring:GetMinDistance(), spring:GetMaxDistance(), spring:GetSpring(), spring:GetDamper(), spring:GetEnableCollision()
            end
            """);
        scene.Show();

        // Numbers are converted because Lua may return integers or floats. Booleans are left
        // alone, since Convert would turn true into 1.0 and blur the two kinds.
        Assert.Equal([true, true, true, 1.0, 2.0, 50.0, 5.0, true], script.CallFunction("Hang")!.Select(v => v is bool ? v : Convert.ToDouble(v)));
    }

    /// <summary>
    /// Both wrappers are fetched before Destroy, so the difference lies in how IsValid treats a
    /// marked object: the spring joint says true, the hinge false. Keep this difference in mind
    /// before unifying the wrappers.
    /// </summary>
    [Fact]
    public void On_an_object_marked_destroyed_a_spring_joint_still_answers_valid_while_the_other_wrappers_do_not()
    {
        var box = scene.Box("Doomed", Vector3.zero);
        box.gameObject.AddComponent<SpringJoint>();
        box.gameObject.AddComponent<HingeJoint>();
        // The script sits on another object, so it does not destroy its own host while it runs.
        var script = scene.Script(scene.Object("Judge", new Vector3(5f, 0f, 0f)), """
            function Judge()
              local doomed = _env:Find("Doomed")
              local spring, hinge = doomed.SpringJoint, doomed.HingeJoint
              _env:Destroy(doomed, 0)
              return spring:IsValid(false), hinge:IsValid(false), spring:IsValid(true)
            end
            """);
        scene.Show();

        Assert.Equal([true, false, true], script.CallFunction("Judge")!);
        // The object is merely marked when Judge returns; these steps let the destruction take
        // place.
        scene.Steps(2);
        Assert.True(box.IsDestroyed);
    }
}
