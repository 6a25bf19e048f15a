/*
 * Runs several tweens together on one transform, as a caller would, and checks the combined result
 * at chosen times. Host comes from TweenKit, and Advance moves time on by a number of seconds. The
 * punch tests rely on delays that join three scale tweens into one sequence, and the path tests on
 * a waypoint callback that records a position or starts a turn during the walk.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

/// <summary>The library used the way its callers compose it: delayed scale steps, waypoint triggers, turning along a road.</summary>
public class CompositionTests
{
    /// <summary>A scale punch made of three delayed scale tweens, after killing what the transform was doing.</summary>
    static void PunchScale(Transform transform, Vector3 target, Vector3 original, float duration, Action grown, Action done)
    {
        // Tweens left from an earlier punch would otherwise keep writing the same scale.
        Tweens.Kill(transform);
        // Brings the size back from wherever an interrupted punch left it. For a duration of 1 s
        // this takes until 0.1, growing runs until 0.55 and shrinking until 1.
        transform.DOScale(original, 0.1f * duration);
        transform.DOScale(target, 0.45f * duration).SetDelay(0.1f * duration).OnComplete(grown);
        transform.DOScale(original, 0.45f * duration).SetDelay(0.55f * duration).OnComplete(done);
    }

    [Fact]
    public void Delayed_scale_steps_reach_their_marks_on_time_at_twenty_frames_a_second()
    {
        using var host = Host();
        // At 0.05 s a frame the marks at 0.1, 0.55 and 1 s fall on frames 2, 11 and 20.
        host.FrameDelta = 0.05;
        var journal = new Journal();
        var mover = new SceneObject("button").transform;

        PunchScale(mover, Vector3.one * 1.2f, Vector3.one, 1f, journal.NoteAt("grown", () => Time.time), journal.NoteAt("done", () => Time.time));
        host.Advance(0.55);
        Assert.Equal(1.2f, mover.localScale.x, 4);
        host.Advance(0.45);

        Assert.Equal(["grown@0.55", "done@1"], journal.entries);
        Assert.Equal(Vector3.one, mover.localScale);
    }

    [Fact]
    public void Punching_again_mid_punch_does_not_let_the_size_drift()
    {
        using var host = Host();
        host.FrameDelta = 0.05;
        var mover = new SceneObject("button").transform;

        for (int i = 0; i < 5; i++)
        {
            PunchScale(mover, Vector3.one * 1.5f, Vector3.one, 1f, () => { }, () => { });
            // Stops at 0.35 s, while the button is still growing, so each new punch starts from an
            // in-between size.
            host.Advance(0.35);
        }
        host.Advance(1.0);

        Assert.Equal(Vector3.one, mover.localScale);
    }

    [Fact]
    public void A_waypoint_trigger_fires_once_for_its_waypoint_only()
    {
        using var host = Host();
        var mover = new SceneObject("walker").transform;
        var fired = new List<float>();
        Vector3[] road = [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f), new(5f, 0f, 0f)];
        var path = mover.DOPath(road, 1f).SetEase(Ease.Linear);
        path.OnWaypointChange(i =>
        {
            if (i == 3) fired.Add(mover.position.x);
        });

        host.Advance(1.5);

        Assert.Single(fired);
        // Index 3 is the point at x = 4. A frame may carry the walker past it, so the position may
        // be larger but not smaller.
        Assert.True(fired[0] >= 4f, $"fired at x = {fired[0]}, before the waypoint");
    }

    [Fact]
    public void Turning_level_towards_each_next_waypoint_while_walking_a_path()
    {
        using var host = Host();
        var walker = new SceneObject("walker").transform;
        // The starting tilt is there to show that a turn limited to the Y axis leaves it alone.
        walker.eulerAngles = new Vector3(10f, 0f, 0f);
        Vector3[] road = [new(0f, 0f, 2f), new(2f, 0f, 2f), new(2f, 0f, 4f)];
        var path = walker.DOPath(road, 3f).SetEase(Ease.Linear);
        path.OnWaypointChange(i =>
        {
            // The last waypoint has no next one to face, and without this check road[3] would be
            // out of range.
            if (i + 1 < road.Length) walker.DOLookAt(road[i + 1], 0.2f, AxisConstraint.Y);
        });

        // The three legs are 2 units long and take 1 s each, so this stops halfway along the
        // second. The 0.2 s turn begun at the first waypoint is over and the next has not started.
        host.Advance(1.5);

        // At the first waypoint the walker turned right, towards the second, staying as tilted as it was.
        Assert.Equal(90f, walker.eulerAngles.y, 1);
        Assert.Equal(10f, walker.eulerAngles.x, 1);
        // Turning the same transform must not end the path tween that moves it.
        Assert.True(path.IsActive);
    }
}
