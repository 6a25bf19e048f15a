/*
 * Checks how a Rigidbody moves: under gravity, under each force mode, with frozen axes, as a
 * kinematic pusher and when its transform is set by hand. Most tests set the body up, step the
 * loop and compare position or velocity with a value worked out by hand from the 0.02 s step.
 * Where one exact step matters, an earlier step runs first, so that the change under test falls in
 * a step of its own. The centre of mass test does not step at all and reads the values straight
 * after each change.
 */
using Engine.Physics;
namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0f, 3f, 0f));

        scene.Seconds(3f);

        // A unit box rests with its centre at 0.5. The range leaves more room below than above,
        // for a slight sinking into the floor.
        Assert.InRange(box.transform.position.y, 0.47f, 0.51f);
        Assert.InRange(box.velocity.magnitude, 0f, 0.05f);
        Assert.True(Quaternion.Angle(Quaternion.identity, box.transform.rotation) < 1f);
        Assert.Equal(box.transform.position, box.position);
    }

    /// <summary>
    /// Force and Acceleration act over the step, Impulse and VelocityChange at once; Force and
    /// Impulse are divided by the mass. So 10 as a Force gives 10 / 2 * 0.02 = 0.1, and 4 as an
    /// Impulse gives 2. The last row uses a number that is no defined mode and expects no motion.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceCases => new()
    {
        // mode, amount along x on a 2 kg body, velocity along x after one 0.02 s step
        { ForceMode.Force, 10f, 10f / 2f * PhysicsFixture.Step },
        { ForceMode.Acceleration, 5f, 5f * PhysicsFixture.Step },
        { ForceMode.Impulse, 4f, 4f / 2f },
        { ForceMode.VelocityChange, 3f, 3f },
        { (ForceMode)3, 10f, 0f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Each_force_mode_gives_the_velocity_it_promises(ForceMode mode, float amount, float expected)
    {
        using var scene = new PhysicsFixture();
        using var log = Log.Capture();
        var body = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), mass: 2f);
        body.useGravity = false;
        scene.Host.Step();

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        scene.Host.Step();

        Assert.Equal(expected, body.velocity.x, 3);
        // A warning must appear exactly when the mode is undefined.
        Assert.Equal(Enum.IsDefined(mode), !log.At(LogLevel.Warning).Any());
    }

    [Fact]
    public void A_force_at_an_offset_also_turns_the_body_and_relative_forces_follow_its_turn()
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(new Vector3(0f, 10f, 0f));
        body.useGravity = false;
        body.angularDrag = 0f;
        body.transform.rotation = Quaternion.AngleAxis(90f, Vector3.up);
        // Comes after the rotation is set, so that the forces below act on a body already turned.
        scene.Host.Step();

        body.AddRelativeForce(Vector3.forward, ForceMode.VelocityChange);
        // The two pushes land on different axes, so each can be read alone: the relative one on x,
        // this one on z, where an impulse of 1 on 1 kg gives a speed of 1.
        body.AddForceAtPosition(Vector3.forward, body.worldCenterOfMass + Vector3.right, ForceMode.Impulse);
        scene.Host.Step();

        // Local forward turned 90 degrees about up is world right; the push at +x towards +z spins it about -y.
        Assert.Equal(1f, body.velocity.x, 2);
        Assert.Equal(1f, body.velocity.z, 2);
        Assert.True(body.angularVelocity.y < -0.1f, $"angular velocity {body.angularVelocity}");
    }

    [Fact]
    public void Frozen_axes_keep_still_while_the_others_move()
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(new Vector3(0f, 10f, 0f));
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        // Has an upward part and an offset, so without the constraints it would lift and spin the
        // body; gravity pulls as well. Along the free x axis it gives about 1 unit per second, or
        // 0.5 in the run.
        body.AddForceAtPosition(new Vector3(1f, 1f, 0f), body.worldCenterOfMass + Vector3.forward, ForceMode.Impulse);
        scene.Seconds(0.5f);

        Assert.Equal(10f, body.transform.position.y, 3);
        Assert.True(body.transform.position.x > 0.2f);
        Assert.True(Quaternion.Angle(Quaternion.identity, body.transform.rotation) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fixed_step_acceleration_scales_gravity(float scale)
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(new Vector3(0f, 100f, 0f));
        body.gameObject.AddComponent<GravityScale>().scale = scale;

        scene.Seconds(1f);

        Assert.Equal(Physics.gravity.y * scale, body.velocity.y, 1);
    }

    /// <summary>
    /// The engine already applies gravity once, so the script adds the difference: nothing for 1,
    /// one more gravity for 2, the opposite for 0, and twice the opposite for -1, which makes the
    /// body rise. It repeats this each fixed step because a force lasts for one step.
    /// </summary>
    sealed class GravityScale : Behaviour
    {
        public float scale = 1f;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Physics.gravity * (scale - 1f), ForceMode.Acceleration);
    }

    [Fact]
    public void A_kinematic_body_moved_by_script_arrives_and_pushes_what_is_in_its_way()
    {
        using var scene = new PhysicsFixture();
        var pusher = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f), name: "pusher");
        pusher.isKinematic = true;
        PhysicsFixture.Floor();
        var crate = PhysicsFixture.Box(new Vector3(1.2f, 0.5f, 0f), name: "crate");

        // Fifty moves of 0.04 bring the pusher to x = 2 at 2 units per second. Each target is set
        // before its step. The pusher's front face ends at 2.5, so the crate must have been
        // carried along from 1.2.
        for (int i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(i * 0.04f, 0.5f, 0f));
            scene.Host.Step();
        }

        Assert.Equal(2f, pusher.transform.position.x, 2);
        Assert.True(crate.transform.position.x > 2.4f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Moving_the_transform_by_hand_teleports_the_body()
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(new Vector3(0f, 10f, 0f));
        // With gravity off nothing moves the body after the teleport, so the positions can be
        // compared exactly.
        body.useGravity = false;
        scene.Host.Step();

        body.transform.position = new Vector3(5f, 1f, 2f);
        scene.Host.Step();

        Assert.Equal(new Vector3(5f, 1f, 2f), body.position);
        Assert.Equal(new Vector3(5f, 1f, 2f), body.transform.position);
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_until_set()
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(Vector3.zero);
        var child = new SceneObject("arm");
        child.transform.SetParent(body.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<BoxCollider>();

        // Two equal cubes at x = 0 and x = 2 balance at x = 1. A value set by hand replaces this
        // until the reset. The body stays unturned at the origin, so local and world centres
        // agree.
        Assert.Equal(new Vector3(1f, 0f, 0f), body.centerOfMass);
        body.centerOfMass = new Vector3(0f, -1f, 0f);
        Assert.Equal(new Vector3(0f, -1f, 0f), body.worldCenterOfMass);
        body.ResetCenterOfMass();
        Assert.Equal(new Vector3(1f, 0f, 0f), body.worldCenterOfMass);
    }
}
