/*
 * Puts one virtual camera under a camera with a brain, adds a body or aim stage to it, and reads
 * the result from the real camera after stepping the host. With no rival virtual camera, the rig
 * is the live one. Tests of damping or zones step once to settle, move the target, then step
 * again, because the stages react to the change between frames. Screen positions are checked by
 * projecting the target back through the camera.
 */
using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

/// <summary>The aim and body stages of a live virtual camera: where they put the camera and how they damp.</summary>
public sealed class CameraStageTests : IDisposable
{
    readonly HeadlessHost host = new() { FrameDelta = 0.125 };
    readonly Camera camera;
    readonly VirtualCamera vcam;
    readonly Transform target;

    public CameraStageTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<CameraBrain>();
        vcam = new SceneObject("Rig").AddComponent<VirtualCamera>();
        target = new SceneObject("Target").transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Viewport x and y run from 0 to 1 across the picture with 0.5 at the centre, and z is the
    /// depth in front of the camera. It reads the camera as the last step left it.
    /// </summary>
    Vector3 Viewport(Vector3 point) => camera.WorldToViewportPoint(point);

    /// <summary>
    /// World space just adds the offset: (0, 0, 5) + (0, 2, -4). A 90 degree turn about y carries
    /// -4 along z to -4 along x, which gives (-4, 2, 5). The three locked bindings agree because
    /// the target has neither pitch nor roll.
    /// </summary>
    public static TheoryData<BindingMode, Vector3> Bindings => new()
    {
        // binding, where the camera stands for a target at (0, 0, 5) turned 90 degrees about y and the offset (0, 2, -4)
        { BindingMode.WorldSpace, new Vector3(0f, 2f, 1f) },
        { BindingMode.LockToTarget, new Vector3(-4f, 2f, 5f) },
        { BindingMode.LockToTargetWithWorldUp, new Vector3(-4f, 2f, 5f) },
        { BindingMode.LockToTargetNoRoll, new Vector3(-4f, 2f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void The_follow_body_keeps_its_offset_in_the_axes_its_binding_names(BindingMode binding, Vector3 expected)
    {
        var body = vcam.gameObject.AddComponent<CameraFollowBody>();
        body.Binding = binding;
        body.FollowOffset = new Vector3(0f, 2f, -4f);
        target.position = new Vector3(0f, 0f, 5f);
        target.rotation = Quaternion.Euler(0f, 90f, 0f);
        vcam.Follow = target;
        // Damping is left at its defaults, and the first frame must still land on the spot.
        host.Step();

        Assert.True((camera.transform.position - expected).magnitude < 1e-3f, $"{camera.transform.position} is not {expected}");
    }

    [Fact]
    public void The_follow_body_binding_on_assign_keeps_the_axes_the_target_had_when_it_was_assigned()
    {
        var body = vcam.gameObject.AddComponent<CameraFollowBody>();
        body.Binding = BindingMode.LockToTargetOnAssign;
        body.XDamping = body.YDamping = body.ZDamping = 0f;
        target.rotation = Quaternion.Euler(0f, 90f, 0f);
        vcam.Follow = target;
        host.Step();
        // The target turns back after Follow was assigned and a frame has run. The default offset,
        // 10 behind, must stay turned by the old 90 degrees and give (-10, 0, 0); axes that
        // followed the target would give (0, 0, -10).
        target.rotation = Quaternion.identity;
        host.Step();

        Assert.True((camera.transform.position - new Vector3(-10f, 0f, 0f)).magnitude < 1e-3f, camera.transform.position.ToString());
    }

    [Fact]
    public void The_follow_body_damps_a_jump_of_the_target_along_each_axis_by_its_own_damping()
    {
        var body = vcam.gameObject.AddComponent<CameraFollowBody>();
        body.Binding = BindingMode.WorldSpace;
        body.FollowOffset = Vector3.zero;
        body.XDamping = 1f;
        body.YDamping = 0f;
        vcam.Follow = target;
        host.Step();

        target.position = new Vector3(10f, 10f, 0f);
        host.Step();
        var early = camera.transform.position;
        // After one frame x, damped by 1, is part of the way, while y, with damping 0, has already
        // arrived.
        Assert.InRange(early.x, 0.5f, 9f);
        Assert.Equal(10f, early.y, 3);

        // That makes 13 frames, 1.625 s, since the jump: x must be within 0.1 of the target and
        // not past it.
        host.Step(12);
        Assert.InRange(camera.transform.position.x, 9.9f, 10f);
    }

    /// <summary>
    /// The zones are 0.2 and 0.4 wide and centred on the screen position, so their edges lie 0.1
    /// and 0.2 from it. A target at 40 would show far outside, and the soft zone brings it to 0.7
    /// in one frame despite damping 5. NaN marks the case in which the camera must not turn.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Compositions => new()
    {
        // what, damping, the target's x beside the camera 10 ahead, screen x wanted, where the target shows afterwards
        { "no damping brings the target back to the edge of the dead zone round its screen position", 0f, 3f, 0.3f, 0.3f + 0.1f },
        { "inside the dead zone the target moves freely", 5f, 0.5f, 0.5f, float.NaN },
        { "the soft zone holds the target inside it", 5f, 40f, 0.5f, 0.5f + 0.2f },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void The_composer_keeps_the_target_at_its_screen_position_within_its_zones(string what, float damping, float targetX, float screenX, float shownX)
    {
        // The text just labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = what;
        var aim = vcam.gameObject.AddComponent<CameraComposer>();
        aim.ScreenX = screenX;
        aim.HorizontalDamping = aim.VerticalDamping = damping;
        aim.DeadZoneWidth = 0.2f;
        aim.SoftZoneWidth = 0.4f;
        target.position = new Vector3(0f, 0f, 10f);
        vcam.LookAt = target;
        // Settles the aim on the target first, so that the next frame sees a move and not a first
        // placement.
        host.Step();
        var before = camera.transform.rotation;

        target.position = new Vector3(targetX, 0f, 10f);
        host.Step();

        if (float.IsNaN(shownX)) Assert.Equal(before, camera.transform.rotation);
        else Assert.Equal(shownX, Viewport(target.position).x, 2);
    }

    [Fact]
    public void The_composer_eases_towards_the_target_by_its_damping_and_lookahead_aims_ahead()
    {
        var aim = vcam.gameObject.AddComponent<CameraComposer>();
        aim.HorizontalDamping = 1f;
        target.position = new Vector3(0f, 0f, 10f);
        vcam.LookAt = target;
        host.Step();
        target.position = new Vector3(2f, 0f, 10f);
        host.Step();
        // After one frame the target is still right of centre but on its way back; 2 s later it is
        // there.
        Assert.InRange(Viewport(target.position).x, 0.51f, 0.69f);
        host.Step(16);
        Assert.Equal(0.5f, Viewport(target.position).x, 2);

        aim.HorizontalDamping = 0f;
        aim.LookaheadTime = 1f;
        // Runs a frame with lookahead on and the target still, so the move that follows, 1 unit in
        // 0.125 s or 8 units a second, is the motion to predict.
        host.Step();
        target.position += new Vector3(1f, 0f, 0f);
        host.Step();
        Assert.True(Viewport(target.position).x < 0.49f, "a target moving right is aimed ahead of, so it shows left of centre");
    }

    [Fact]
    public void The_framing_body_puts_the_target_at_its_screen_position_at_its_distance()
    {
        var framing = vcam.gameObject.AddComponent<CameraFramingBody>();
        framing.ScreenX = 0.25f;
        framing.ScreenY = 0.6f;
        framing.CameraDistance = 8f;
        target.position = new Vector3(3f, 1f, 20f);
        vcam.Follow = target;
        host.Step();

        var shown = Viewport(target.position);
        // ScreenX and ScreenY match viewport x and y directly, and CameraDistance matches the
        // depth. Rounding to 3 places lets the tuple be compared exactly.
        Assert.Equal((0.25f, 0.6f, 8f), (MathF.Round(shown.x, 3), MathF.Round(shown.y, 3), MathF.Round(shown.z, 3)));

        framing.XDamping = 0f;
        framing.DeadZoneWidth = 0.1f;
        target.position += new Vector3(0.1f, 0f, 0f);
        host.Step();
        // Half of the dead zone is 0.05, so the target may drift from 0.25 up to 0.3 before the
        // camera has to follow.
        Assert.InRange(Viewport(target.position).x, 0.25f, 0.3f);
    }

    [Theory]
    [InlineData(LensModeOverride.Orthographic, false, true)]
    [InlineData(LensModeOverride.Perspective, true, false)]
    [InlineData(LensModeOverride.None, true, true)]
    public void The_lens_mode_override_decides_whether_the_camera_is_orthographic(LensModeOverride mode, bool before, bool after)
    {
        // Set before the step, so the value read afterwards shows what the override did: two cases
        // flip it, and None leaves it as it was.
        camera.orthographic = before;
        vcam.Lens.ModeOverride = mode;
        host.Step();

        Assert.Equal(after, camera.orthographic);
    }
}
