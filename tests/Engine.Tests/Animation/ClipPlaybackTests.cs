/*
 * Plays clips through LegacyAnimation on a HeadlessHost and checks the resulting transform, light
 * and event values, with a few tests calling AnimationClip and AnimationCurve directly. The
 * playback tests build an object, add clips, start them and then step the host, so playback time
 * is the number of steps times FrameDelta. Clips come mostly from Rigs, and EventProbe records the
 * events that reach the object.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class ClipPlaybackTests
{
    [Fact]
    public void A_legacy_clip_moves_the_transform_and_fires_its_event_when_playback_passes_it()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Mover");
        var clip = Rigs.Slide("walk", 2f, seconds: 1f);
        clip.AddEvent(new AnimationEvent(0.45f, "Footstep", "left"));
        var probe = obj.AddComponent<EventProbe>();
        var animation = obj.AddComponent<LegacyAnimation>();
        // Set only once the animation exists, because the probe asks it for the time at the moment
        // an event arrives.
        probe.Clock = () => animation.TimeOf("walk");
        animation.AddClip(clip);
        animation.Play("walk");

        // Four frames of 0.1 s reach 0.4 s, so x is 0.4 × 2 = 0.8 and the event at 0.45 is still
        // ahead.
        host.Step(4);
        Assert.Equal(0.8f, obj.transform.localPosition.x, 3);
        Assert.Empty(probe.Heard);
        host.Step(1);
        // The fifth frame passes 0.45, yet the probe hears 0.5: events arrive after the clock has
        // moved to the frame's end. Rounding absorbs the error of adding 0.1 repeatedly.
        Assert.Equal([("left", 0.5f)], probe.Heard.Select(h => (h.text, MathF.Round(h.at, 3))));

        // Runs well past the one-second end. A Once clip leaves the object at its last pose,
        // stops, and does not fire the event again.
        host.Step(10);
        Assert.Equal(2f, obj.transform.localPosition.x, 3);
        Assert.False(animation.isPlaying);
        Assert.Single(probe.Heard);
    }

    /// <summary>
    /// For a one-second clip at 1.25, Loop keeps the remainder 0.25, PingPong runs back from the
    /// end to 2 - 1.25 = 0.75, and Once holds the end. A negative time under ClampForever holds the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Once, 1.25f, 1f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    public void Wrap_modes_map_playback_time_into_the_clip(WrapMode mode, float time, float expected)
    {
        var clip = Rigs.Slide("x", 1f, seconds: 1f, wrap: mode);
        Assert.Equal(expected, clip.WrapTime(time), 4);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_pass()
    {
        using var host = new HeadlessHost { FrameDelta = 0.25 };
        var obj = new SceneObject("Looper");
        var clip = Rigs.Slide("loop", 1f, seconds: 1f, wrap: WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0f, "Footstep", "start"));
        var probe = obj.AddComponent<EventProbe>();
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.Play("loop");

        // Ten frames of 0.25 s end at 2.5 s, halfway through the third pass. The count includes
        // the event at the very start, so the first frame must not skip time 0.
        host.Step(10);
        // At 0, 1 and 2 seconds of playback.
        Assert.Equal(3, probe.Heard.Count);
    }

    [Fact]
    public void Blending_two_clips_weights_their_poses_and_stop_by_name_ends_one()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Blender");
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.AddClip(Rigs.Hold("left", "localPosition.x", -1f));
        animation.AddClip(Rigs.Hold("right", "localPosition.x", 3f));
        animation.Play("left");
        // With no fade the full weight applies from the next frame; a fade would make the expected
        // value depend on the step.
        animation.Blend("right", 1f, fadeLength: 0f);

        host.Step();
        // Equal weights, normalised: halfway between -1 and 3.
        Assert.Equal(1f, obj.transform.localPosition.x, 3);
        // The last frame left x at 1. Mixing with that current value would give 0.5 × 3 + 0.5 × 1
        // = 2, so the 1.5 expected below shows that the missing weight is filled from the rest
        // pose.
        animation.Stop("left");
        animation.Blend("right", 0.5f, fadeLength: 0f);
        host.Step();
        Assert.True(animation.IsPlaying("right"));
        Assert.False(animation.IsPlaying("left"));
        // Half weight over the rest pose (0).
        Assert.Equal(1.5f, obj.transform.localPosition.x, 3);
    }

    [Fact]
    public void Curves_for_paths_the_tree_lacks_are_skipped_and_the_rest_still_play()
    {
        using var host = new HeadlessHost { FrameDelta = 0.25 };
        var obj = new SceneObject("Root");
        var clip = Rigs.Slide("mixed", 1f, seconds: 1f);
        // Two kinds of missing target: a child path the tree lacks, and a component the root
        // lacks. Neither may throw or stop the slide in the same clip.
        clip.SetCurve("Missing/Bone", null, "localPosition.y", AnimationCurve.Constant(5f));
        clip.SetCurve("", "NoSuchComponent", "value", AnimationCurve.Constant(5f));
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.Play("mixed");

        host.Step(2);
        Assert.Equal(0.5f, obj.transform.localPosition.x, 3);
    }

    [Fact]
    public void A_curve_on_a_component_number_drives_it()
    {
        using var host = new HeadlessHost { FrameDelta = 0.25 };
        var obj = new SceneObject("Lamp");
        var light = obj.AddComponent<Engine.Rendering.Light>();
        var clip = new AnimationClip("dim");
        clip.SetCurve("", nameof(Engine.Rendering.Light), "intensity", AnimationCurve.Linear((0f, 2f), (1f, 0f)));
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.Play("dim");

        // Two frames reach 0.5 s, halfway down the line from 2 to 0.
        host.Step(2);
        Assert.Equal(1f, light.intensity, 3);
    }

    [Fact]
    public void Curves_refuse_keys_out_of_order_and_numbers_that_are_not_finite()
    {
        // Order and finiteness are checked on construction, so no evaluation is needed to get the
        // exception.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0.5f, 1f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, float.NaN)));
    }

    [Fact]
    public void A_cubic_curve_follows_its_tangents()
    {
        // Slopes of 0 at both ends: an ease in and out, half way at the middle, slow near the ends.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // A straight line would give 0.1 here; the cubic with flat ends gives 3 × 0.01 - 2 × 0.001
        // = 0.028.
        Assert.True(curve.Evaluate(0.1f) < 0.05f);
        // Past the last key the curve holds that key's value instead of extrapolating.
        Assert.Equal(1f, curve.Evaluate(7f));
    }
}
