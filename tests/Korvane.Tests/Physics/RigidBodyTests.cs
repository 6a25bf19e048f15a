/*
 * Checks the script wrapper of the rigid body: forces, gravity scale, velocities, ignored
 * collisions, tweens and refused mode numbers. The force and gravity tests start from Crate, which
 * builds a box, shows the scene and has the Driving script add the body; they then call that
 * script's functions by name and step the world. The gravity tests also drop a plain Reference
 * body and compare the two, so their results are multiples of g. The remaining tests carry small
 * scripts of their own.
 */
using Engine;
using Engine.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Start stores the wrapper in the global that the other functions use, so the scene must be
    /// shown before any of them is called. Add must then run before the members that need a real
    /// body.
    /// </summary>
    const string Driving = """
        function Start() body = self.Rigidbody end
        function Add() return body:IsValid(true) end
        function Float() body:SetMass(2) body:UseGravity(false) end
        function Push(x, y, z, mode, relative) body:AddForce(Vector3(x, y, z), mode, relative) end
        function Twist(x, y, z, mode, relative) body:AddTorque(Vector3(x, y, z), mode, relative) end
        function Scale(scale) body:SetGravityScale(scale) end
        function UseGravity(on) body:UseGravity(on) end
        function Velocity() local v = body:GetVelocity() return v.x, v.y, v.z end
        function Release() self:CleanUp() end
        """;

    /// <summary>A unit box on its own, driven by the script above, which gives it its rigid body when shown.</summary>
    LuaBehaviour Crate(Vector3 position, Quaternion? rotation = null)
    {
        var box = scene.Box("Crate", position);
        box.transform.rotation = rotation ?? Quaternion.identity;
        var script = scene.Script(box.gameObject, Driving);
        scene.Show();
        // Checked inside the helper, so a body that was never added fails here and not later as a
        // puzzling velocity.
        Assert.Equal(true, Call(script, "Add"));
        return script;
    }

    /// <summary>
    /// Lua hands the vector over as three numbers. Any other count of results gives the zero vector
    /// rather than an exception.
    /// </summary>
    static Vector3 Velocity(LuaBehaviour script) =>
        script.CallFunction("Velocity") is [var x, var y, var z] ? new Vector3(Convert.ToSingle(x), Convert.ToSingle(y), Convert.ToSingle(z)) : default;

    /// <summary>
    /// Mode 0 uses both mass and step time, mode 5 the step time alone, mode 1 the mass alone (4 /
    /// 2 = 2), and mode 2 neither, so a push of 3 adds 3.
    /// </summary>
    [Theory]
    // A force over one 0.02 s step on 2 kg: 10 / 2 * 0.02.
    [InlineData(10f, 0, false, 0f, 0.1f, 0f)]
    // An acceleration over one step, whatever the mass.
    [InlineData(10f, 5, false, 0f, 0.2f, 0f)]
    [InlineData(4f, 1, false, 0f, 2f, 0f)]
    [InlineData(3f, 2, false, 0f, 3f, 0f)]
    // In the body's own axes: turned a quarter about y, its x is the world's -z.
    [InlineData(4f, 1, true, 90f, 0f, -2f)]
    public void Forces_and_impulses_give_the_velocities_their_mode_promises(float push, int mode, bool relative, float turn, float vx, float vz)
    {
        var script = Crate(new Vector3(0f, 5f, 0f), Quaternion.Euler(0f, turn, 0f));
        // Comes before the push because the expected numbers rest on a mass of 2, and because
        // gravity would otherwise spoil the check that y stays 0.
        Call(script, "Float");

        Call(script, "Push", push, 0f, 0f, mode, relative);
        scene.Steps(1);

        var velocity = Velocity(script);
        Assert.Equal(vx, velocity.x, 0.001f);
        Assert.Equal(0f, velocity.y, 0.001f);
        Assert.Equal(vz, velocity.z, 0.001f);
    }

    /// <summary>A body beside the crate that feels the world's gravity alone: what one g does over the steps that ran.</summary>
    Rigidbody Reference()
    {
        // Ten units to the side, so the two bodies do not touch. Callers create it before Crate,
        // which shows the game, so that both are there from the first step.
        var reference = scene.Box("Reference", new Vector3(10f, 100f, 0f)).gameObject.AddComponent<Rigidbody>();
        return reference;
    }

    /// <summary>How many g's the crate gained in velocity over the next steps, measured against the reference.</summary>
    float GravitiesFelt(LuaBehaviour crate, Rigidbody reference)
    {
        // One step passes before the first reading, so the measured span starts with both bodies
        // already falling. Over the next ten steps, 0.2 s, the reference gains about -1.96; a
        // crate at scale 2 gains about -3.92, and the ratio is 2.
        scene.Steps(1);
        float crateBefore = Velocity(crate).y, referenceBefore = reference.velocity.y;
        scene.Steps(10);
        return (Velocity(crate).y - crateBefore) / (reference.velocity.y - referenceBefore);
    }

    /// <summary>
    /// The second row sets the scale twice and still expects 2, so a new setting replaces the last
    /// one instead of adding to it. The last row shows that the scale has no effect while gravity
    /// is switched off.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 1, 2f)]
    [InlineData(2f, true, 2, 2f)]
    [InlineData(0f, true, 1, 0f)]
    [InlineData(-1f, true, 1, -1f)]
    [InlineData(1f, true, 1, 1f)]
    [InlineData(2f, false, 1, 0f)]
    public void A_gravity_scale_acts_on_every_fixed_step_once_however_often_it_was_set(float scale, bool useGravity, int calls, float felt)
    {
        var reference = Reference();
        var script = Crate(new Vector3(0f, 100f, 0f));
        Call(script, "UseGravity", useGravity);
        for (int i = 0; i < calls; i++) Call(script, "Scale", scale);

        Assert.Equal(felt, GravitiesFelt(script, reference), 0.001f);
    }

    [Fact]
    public void A_released_wrapper_no_longer_adds_its_share_of_gravity()
    {
        var reference = Reference();
        var script = Crate(new Vector3(0f, 100f, 0f));
        Call(script, "Scale", 3f);
        Assert.Equal(3f, GravitiesFelt(script, reference), 0.001f);
        // Held as the engine component, because after the release the velocity has to be read
        // without the wrapper. The body itself outlives the wrapper and falls on at 1 g.
        var body = script.GetComponent<Rigidbody>()!;

        Call(script, "Release");
        scene.Steps(1);
        float before = body.velocity.y, referenceBefore = reference.velocity.y;
        scene.Steps(10);

        Assert.Equal(1f, (body.velocity.y - before) / (reference.velocity.y - referenceBefore), 0.001f);
    }

    /// <summary>
    /// Everything happens within one script call, with no step in between, so the sums are exact:
    /// (2, 0, 0) plus (0, 1, 0), and a spin of (0, 1, 0) plus (0.5, 0, 0).
    /// </summary>
    [Fact]
    public void Velocities_are_set_and_added_to()
    {
        var script = scene.Script(scene.Box("Crate", Vector3.zero).gameObject, """
            function Move()
              local body = self.Rigidbody
              body:IsValid(true)
              body:UseGravity(false)
              body:SetVelocity(Vector3(2, 0, 0))
              body:AddVelocity(Vector3(0, 1, 0))
              body:SetAngularVelocity(Vector3(0, 1, 0))
              body:AddAngularVelocity(Vector3(0.5, 0, 0))
              local v, w = body:GetVelocity(), body:GetAngularVelocity()
              return v.x, v.y, v.z, w.x, w.y, w.z
            end
            """);
        scene.Show();

        Assert.Equal([2.0, 1.0, 0.0, 0.5, 1.0, 0.0], script.CallFunction("Move")!.Select(Convert.ToDouble));
    }

    /// <summary>
    /// "Marker" has no collider, so there is no pair to ignore and the box must still land on the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData("Floor", true)]
    [InlineData("Marker", false)]
    public void Ignoring_collisions_with_the_floor_lets_the_box_fall_through_and_an_object_without_a_collider_changes_nothing(string other, bool fallsThrough)
    {
        scene.Floor();
        scene.Object("Marker", new Vector3(3f, 0f, 0f));
        var box = scene.Box("Crate", new Vector3(0f, 1f, 0f));
        var script = scene.Script(box.gameObject, $$"""
            function Start()
              self.Rigidbody:IsValid(true)
              self.Rigidbody:IgnoreCollision(self, _env:Find("{{other}}"))
            end
            """);
        scene.Show();

        // Long enough for both outcomes: free fall covers about 11 units, far below the limit of
        // -1, while a box that lands has to drop just 0.5 and has time to settle.
        scene.Seconds(1.5f);

        if (fallsThrough) Assert.True(box.transform.position.y < -1f, $"the box is at {box.transform.position}");
        else Assert.Equal(0.5f, box.transform.position.y, 0.02f);
    }

    [Fact]
    public void Physics_tweens_move_and_turn_the_body_to_their_targets_and_a_bad_rotate_mode_warns_and_takes_the_short_way()
    {
        var box = scene.Box("Crate", Vector3.zero);
        var script = scene.Script(box.gameObject, """
            function Start()
              local body = self.Rigidbody
              body:IsValid(true)
              body:SetKinematic(true)
              body:AnimatedMove(Vector3(0, 0, 5), 1, false)
              body:AnimatedAngle(Vector3(0, 270, 0), 1, false, 7)
            end
            """);
        scene.Show();

        // The tweens last 1 s, which is 50 steps; running 60 leaves some to spare.
        scene.Seconds(1.2f);

        Assert.Contains("Invalid RotateMode index provided. Returning default RotateMode (Fast).", scene.Warnings);
        Assert.Equal(5f, box.transform.position.z, 0.01f);
        // 270 the short way is a quarter turn back: the box's forward ends along -x, never swept through +x.
        Assert.Equal(-1f, box.transform.forward.x, 0.01f);
    }

    /// <summary>
    /// The force modes in use elsewhere here are 0, 1, 2 and 5, so 3 and 4 fall in the gap between
    /// them, while 9 and -1 lie outside the range of their modes.
    /// </summary>
    [Theory]
    [InlineData("body:AddForce(Vector3(1, 0, 0), 3, false)")]
    [InlineData("body:AddTorque(Vector3(1, 0, 0), 4, false)")]
    [InlineData("body:SetCollisionDetectionMode(9)")]
    [InlineData("body:SetInterpolationMode(-1)")]
    public void A_mode_number_that_names_no_mode_is_refused_with_a_warning(string call)
    {
        var box = scene.Box("Crate", new Vector3(0f, 5f, 0f));
        scene.Script(box.gameObject, $$"""
            function Start()
              body = self.Rigidbody
              body:IsValid(true)
              body:UseGravity(false)
              {{call}}
            end
            """);
        scene.Show();
        // A force shows up in the velocity after a step, so without this one an accepted push
        // would go unnoticed. Gravity is off, which leaves the push as the possible source of
        // motion.
        scene.Steps(1);

        var rigidbody = box.GetComponent<Rigidbody>()!;
        Assert.NotEmpty(scene.Warnings);
        Assert.Equal(Vector3.zero, rigidbody.velocity);
        Assert.Equal(Vector3.zero, rigidbody.angularVelocity);
        Assert.Equal(CollisionDetectionMode.Discrete, rigidbody.collisionDetectionMode);
        Assert.Equal(RigidbodyInterpolation.None, rigidbody.interpolation);
        // The refusal is a warning and not a script error.
        Assert.Empty(scene.Errors);
    }
}
