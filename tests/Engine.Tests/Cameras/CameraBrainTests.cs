/*
 * Steps a headless host at 0.125 s a frame and reads what the brain has written to the camera on
 * the same object. xUnit makes a new instance for each test case: the host field is set before the
 * constructor body adds the camera and brain, and Dispose ends the host afterwards. Tests place
 * virtual cameras with At, step so that one goes live, and compare the real camera with it.
 */
using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

/// <summary>The brain on a real camera: which virtual camera is live, blends between them, following, looking and shaking.</summary>
public sealed class CameraBrainTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so eight frames add up to one second without rounding.
    /// </summary>
    readonly HeadlessHost host = new() { FrameDelta = 0.125 };
    readonly Camera camera;
    readonly CameraBrain brain;

    public CameraBrainTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        brain = camera.gameObject.AddComponent<CameraBrain>();
    }

    public void Dispose() => host.Dispose();

    static VirtualCamera At(string name, Vector3 position, int priority, float fieldOfView = 60f)
    {
        var vcam = new SceneObject(name).AddComponent<VirtualCamera>();
        vcam.transform.position = position;
        vcam.Priority = priority;
        vcam.Lens.FieldOfView = fieldOfView;
        return vcam;
    }

    /// <summary>
    /// Linear at 0.5 s of 2 s is a quarter of the way, x 2.5. EaseInOut is t * t * (3 - 2t): t =
    /// 0.25 gives 0.15625, x 1.5625. Past 2 s the camera stays at B, and Cut ignores the blend
    /// time.
    /// </summary>
    public static TheoryData<BlendStyle, float, float> Blends => new()
    {
        // style, seconds after the switch, how far along the way from A (x 0) to B (x 10) the camera is
        { BlendStyle.Cut, 0.125f, 10f },
        { BlendStyle.Linear, 0.5f, 2.5f },
        { BlendStyle.Linear, 2f, 10f },
        { BlendStyle.EaseInOut, 0.5f, 10f * 0.25f * 0.25f * (3f - 0.5f) },
        { BlendStyle.EaseInOut, 1f, 5f },
        { BlendStyle.EaseInOut, 3f, 10f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_higher_priority_takes_over_and_the_camera_blends_to_it_over_the_blend_time(BlendStyle style, float seconds, float x)
    {
        brain.DefaultBlend = new CameraBlend(style, 2f);
        var a = At("A", Vector3.zero, 10, fieldOfView: 40f);
        // A is live with its own lens after this first frame, with no blend into it.
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(40f, camera.fieldOfView);

        var b = At("B", new Vector3(10f, 0f, 0f), 20, fieldOfView: 80f);
        // The extra frame is the one in which the brain turns to B, with the blend still at 0: 0.5
        // s takes 4 + 1 frames.
        host.Step((int)(seconds / 0.125f) + 1);

        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(x, camera.transform.position.x, 3);
        // Field of view goes from 40 to 80 while x goes from 0 to 10, so it gains 4 degrees a unit
        // if lens and position share one weight.
        Assert.Equal(40f + 4f * x, camera.fieldOfView, 2);
    }

    [Fact]
    public void Lowering_the_live_camera_below_another_hands_over_to_it()
    {
        brain.DefaultBlend = new CameraBlend(BlendStyle.Cut, 0f);
        var a = At("A", Vector3.zero, 10);
        var b = At("B", Vector3.one, 5);
        host.Step();
        // A drops from 10 to 1, below B's 5, and the cut puts the camera on B within one frame.
        a.Priority = 1;
        host.Step();

        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.one, camera.transform.position);
    }

    [Fact]
    public void The_live_camera_keeps_its_offset_from_the_followed_target_and_faces_the_looked_at_one()
    {
        var player = new SceneObject("Player").transform;
        var vcam = At("Follow", Vector3.zero, 10);
        vcam.Follow = player;
        vcam.LookAt = player;
        vcam.FollowOffset = new Vector3(0f, 2f, -6f);
        player.position = new Vector3(3f, 0f, 4f);
        host.Step();

        // (3, 0, 4) + (0, 2, -6). The later move of 5 along x is also followed in full within one
        // frame.
        Assert.Equal(new Vector3(3f, 2f, -2f), camera.transform.position);
        var toPlayer = (player.position - camera.transform.position).normalized;
        // A dot product over 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(camera.transform.forward, toPlayer) > 0.999f);

        player.position += new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal(new Vector3(8f, 2f, -2f), camera.transform.position);
    }

    [Fact]
    public void An_impulse_shakes_the_listening_camera_and_it_settles_where_it_was()
    {
        At("Still", new Vector3(0f, 1f, 0f), 10);
        var source = camera.gameObject.AddComponent<ImpulseSource>();
        source.ImpulseDuration = 0.5f;
        var listener = camera.gameObject.AddComponent<ImpulseListener>();
        host.Step();
        var rest = camera.transform.position;

        source.GenerateImpulse(2f);
        host.Step();
        Assert.NotEqual(rest, camera.transform.position);

        // Five more frames are 0.625 s, past the 0.5 s impulse. Rest is matched exactly, so the
        // shake must not build up in the position.
        host.Step(5);
        Assert.Equal(rest, camera.transform.position);

        // The source's impulse, on its default channel, does not match mask 2, so the listener
        // ignores it.
        listener.ChannelMask = 2;
        source.GenerateImpulse(2f);
        host.Step();
        Assert.Equal(rest, camera.transform.position);
    }

    [Fact]
    public void A_virtual_camera_on_a_layer_the_camera_does_not_see_is_not_taken()
    {
        var hidden = At("Hidden", Vector3.one, 50);
        hidden.gameObject.layer = 9;
        // Clears bit 9, the hidden camera's layer, so priority 50 loses to priority 1.
        camera.cullingMask = ~(1 << 9);
        var seen = At("Seen", Vector3.zero, 1);
        host.Step();

        Assert.Same(seen, brain.ActiveVirtualCamera);
    }
}
