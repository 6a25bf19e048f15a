/*
 * Checks the tweens that act on a scene object's transform: moves, rotations, scales, jumps,
 * punches, shakes, paths and look-ats. Each test opens a host and makes its own objects. It then
 * either advances time or uses Goto, which writes the value for a given moment at once. Results
 * are mostly compared within a tolerance, as they come from float and quaternion arithmetic. Where
 * a value on the way is checked, most tests set a linear ease so that half time means half way.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    static Transform Make(string name = "mover") => new SceneObject(name).transform;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two, because one rotation can be written with different
    /// numbers: 270 and -90 degrees about an axis are the same, and so are a quaternion and its
    /// negative.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    [Fact]
    public void Moves_set_world_or_local_positions_and_single_axis_moves_leave_the_others_alone()
    {
        using var host = Host();
        var parent = Make("parent");
        parent.position = new Vector3(10f, 0f, 0f);
        var world = Make("world");
        world.SetParent(parent);
        var local = Make("local");
        local.SetParent(parent);
        var axis = Make("axis");
        axis.position = new Vector3(1f, 2f, 3f);

        // With the parent at x = 10, the world move has to end at the world's origin despite its
        // parent, while the local one ends at 10 plus its local target.
        world.DOMove(Vector3.zero, 1f);
        local.DOLocalMove(new Vector3(0f, 4f, 0f), 1f);
        axis.DOMoveY(6f, 1f).SetEase(Ease.Linear);
        host.Advance(0.5);
        AssertNear(new Vector3(1f, 4f, 3f), axis.position);
        host.Advance(0.5);

        AssertNear(Vector3.zero, world.position);
        AssertNear(new Vector3(10f, 4f, 0f), local.position);
        AssertNear(new Vector3(1f, 6f, 3f), axis.position);
    }

    /// <summary>
    /// Fast takes the short way, so 270 degrees is reached by turning back 90, and FastBeyond360
    /// turns through the full angle. The Add modes begin turned 90 degrees about Y so that the
    /// world's X axis and the object's own differ: multiplying on the left turns about the world's
    /// axis, on the right about the object's.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, Func<Quaternion, Quaternion>, Func<Quaternion, Quaternion>> RotateCases => new()
    {
        // mode, start angles, end angles, the rotation halfway and at the end (given the start rotation)
        { RotateMode.Fast, Vector3.zero, new Vector3(0f, 270f, 0f), _ => Quaternion.Euler(0f, -45f, 0f), _ => Quaternion.Euler(0f, -90f, 0f) },
        { RotateMode.FastBeyond360, Vector3.zero, new Vector3(0f, 270f, 0f), _ => Quaternion.Euler(0f, 135f, 0f), _ => Quaternion.Euler(0f, 270f, 0f) },
        { RotateMode.FastBeyond360, Vector3.zero, new Vector3(0f, 0f, 720f), _ => Quaternion.Euler(0f, 0f, 360f), _ => Quaternion.identity },
        { RotateMode.WorldAxisAdd, new Vector3(0f, 90f, 0f), new Vector3(90f, 0f, 0f), s => Quaternion.AngleAxis(45f, Vector3.right) * s, s => Quaternion.AngleAxis(90f, Vector3.right) * s },
        { RotateMode.LocalAxisAdd, new Vector3(0f, 90f, 0f), new Vector3(90f, 0f, 0f), s => s * Quaternion.AngleAxis(45f, Vector3.right), s => s * Quaternion.AngleAxis(90f, Vector3.right) },
    };

    [Theory]
    [MemberData(nameof(RotateCases))]
    public void Each_rotate_mode_takes_its_own_way_to_the_angles(RotateMode mode, Vector3 start, Vector3 end, Func<Quaternion, Quaternion> halfway, Func<Quaternion, Quaternion> atEnd)
    {
        using var host = Host();
        var mover = Make();
        mover.eulerAngles = start;
        var startRotation = mover.rotation;
        var tween = mover.DORotate(end, 1f, mode).SetEase(Ease.Linear);

        tween.Goto(0.5f);
        AssertSameRotation(halfway(startRotation), mover.rotation);
        tween.Goto(1f);
        AssertSameRotation(atEnd(startRotation), mover.rotation);
    }

    /// <summary>
    /// The given 20 degrees are added to the 10 the object starts with, which makes 30.
    /// </summary>
    [Fact]
    public void A_relative_rotation_adds_to_the_start_angles()
    {
        using var host = Host();
        var mover = Make();
        mover.localEulerAngles = new Vector3(0f, 10f, 0f);

        mover.DOLocalRotate(new Vector3(0f, 20f, 0f), 1f).SetRelative();
        host.Advance(1.0);

        AssertSameRotation(Quaternion.Euler(0f, 30f, 0f), mover.localRotation);
    }

    /// <summary>
    /// From 0 to 270 degrees the short way is 90 degrees backwards, so half way is -45.
    /// </summary>
    [Fact]
    public void A_quaternion_rotation_turns_the_short_way_round()
    {
        using var host = Host();
        var mover = Make();
        var tween = mover.DORotateQuaternion(Quaternion.Euler(0f, 270f, 0f), 1f).SetEase(Ease.Linear);

        tween.Goto(0.5f);

        AssertSameRotation(Quaternion.Euler(0f, -45f, 0f), mover.rotation);
    }

    [Fact]
    public void A_uniform_scale_scales_every_axis()
    {
        using var host = Host();
        var mover = Make();
        mover.DOScale(3f, 1f).SetEase(Ease.Linear);

        host.Advance(0.5);

        AssertNear(new Vector3(2f, 2f, 2f), mover.localScale);
    }

    /// <summary>
    /// Two jumps in 1 s take 0.5 s each: y peaks at 2 after 0.25 s and is back at 0 after 0.5 s,
    /// twice over. Meanwhile x covers its 4 units evenly, with no ease set here.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1f, 2f)]
    [InlineData(0.5, 2f, 0f)]
    [InlineData(0.75, 3f, 2f)]
    [InlineData(1.0, 4f, 0f)]
    public void A_jump_moves_evenly_with_an_arc_per_jump(double seconds, float x, float y)
    {
        using var host = Host();
        var mover = Make();
        var jump = mover.DOJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f);

        host.Advance(seconds);

        AssertNear(new Vector3(x, y, 0f), mover.position);
        Assert.Same(mover, jump.Target);
    }

    /// <summary>
    /// The swings turn at every fifth of the duration while the strength falls by a quarter each
    /// time: 1, 0.75, 0.5, 0.25, 0. The backward turns are also scaled by the elasticity, so the
    /// second is -0.75 × 0.5 = -0.375 and the fourth -0.25 × 0.5 = -0.125.
    /// </summary>
    [Theory]
    // Two swings with half elasticity: out by the punch, back past the start by half of that (shrinking), to rest.
    [InlineData(0.2f, 1f)]
    [InlineData(0.4f, -0.375f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.8f, -0.125f)]
    [InlineData(1.0f, 0f)]
    public void A_punch_swings_about_the_start_and_comes_to_rest_on_it(float at, float offset)
    {
        using var host = Host();
        var mover = Make();
        mover.localPosition = new Vector3(5f, 0f, 0f);
        var punch = mover.DOPunchPosition(new Vector3(1f, 0f, 0f), 1f, vibrato: 2, elasticity: 0.5f);

        punch.Goto(at);

        AssertNear(new Vector3(5f + offset, 0f, 0f), mover.localPosition);
    }

    [Fact]
    public void A_rotation_punch_turns_about_the_objects_own_axes_and_comes_back()
    {
        using var host = Host();
        var mover = Make();
        mover.eulerAngles = new Vector3(0f, 90f, 0f);
        var start = mover.rotation;
        var punch = mover.DOPunchRotation(new Vector3(30f, 0f, 0f), 1f, vibrato: 1);

        // A single swing is furthest out at a third of its time. The start is turned 90 degrees
        // about Y, so a punch about the world's X axis would give another rotation.
        punch.Goto(1f / 3f);
        AssertSameRotation(start * Quaternion.Euler(30f, 0f, 0f), mover.rotation);
        punch.Goto(1f);
        AssertSameRotation(start, mover.rotation);
    }

    [Fact]
    public void A_shake_keeps_within_its_strength_per_axis_moves_about_and_ends_where_it_began()
    {
        using var host = Host();
        var mover = Make();
        mover.localPosition = new Vector3(1f, 1f, 1f);
        var shake = mover.DOShakePosition(2f, new Vector3(1f, 0.5f, 0f), vibrato: 12);
        float farthest = 0f;

        for (float t = 0f; t <= 2f; t += 0.01f)
        {
            shake.Goto(t);
            Vector3 offset = mover.localPosition - new Vector3(1f, 1f, 1f);
            // The small allowance is for rounding. The Z axis has strength 0 and must not move at
            // all.
            Assert.True(MathF.Abs(offset.x) <= 1f + 1e-4f && MathF.Abs(offset.y) <= 0.5f + 1e-4f && offset.z == 0f, $"{offset} at {t}");
            farthest = MathF.Max(farthest, offset.magnitude);
        }
        // Adding up 0.01f gathers rounding errors, so the loop may not land on 2 exactly; this
        // call does.
        shake.Goto(2f);

        // Without this check a shake that never moved would pass, since it keeps within every
        // limit.
        Assert.True(farthest > 0.3f, $"the shake hardly moved ({farthest})");
        Assert.Equal(new Vector3(1f, 1f, 1f), mover.localPosition);
    }

    /// <summary>
    /// Five jolts in 1 s fall on sixths of it. With no randomness the second points exactly against
    /// the first, and without the fade it is just as long. The direction is read from the first
    /// jolt, not assumed.
    /// </summary>
    [Fact]
    public void A_shake_without_randomness_jolts_along_one_line()
    {
        using var host = Host();
        var mover = Make();
        var shake = mover.DOShakeScale(1f, 0.5f, vibrato: 5, randomness: 0f, fadeOut: false);
        shake.Goto(1f / 6f);
        Vector3 first = mover.localScale - Vector3.one;

        shake.Goto(2f / 6f);
        Vector3 second = mover.localScale - Vector3.one;

        AssertNear(-first, second);
        Assert.Equal(0.5f, first.magnitude, 3);
    }

    [Fact]
    public void A_path_is_travelled_at_an_even_speed_and_tells_each_waypoint_once_when_reached()
    {
        using var host = Host();
        var mover = Make();
        var reached = new List<string>();
        var path = mover.DOPath([new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f)], 1f).SetEase(Ease.Linear);
        // Set in a statement of its own because the lambda uses path, which can't be referred to
        // in its own initializer.
        path.OnWaypointChange(i => reached.Add($"{i}@{path.Elapsed()}"));

        host.Advance(0.25);
        // The way is 4 units long, so a quarter of the time is 1 unit along the first leg and
        // three quarters is 1 unit up the second.
        AssertNear(new Vector3(1f, 0f, 0f), mover.position);
        host.Advance(0.5);
        AssertNear(new Vector3(2f, 1f, 0f), mover.position);
        host.Advance(0.25);

        Assert.Equal(["0@0.5", "1@1"], reached);
    }

    /// <summary>
    /// The starting point has no index. A Yoyo tells waypoint 2 once, at the turn, and then passes
    /// 1 and 0 on the way back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(LoopType.Yoyo, new[] { 0, 1, 2, 1, 0 })]
    public void Looping_paths_reach_their_waypoints_again_in_the_order_they_pass_them(LoopType type, int[] expected)
    {
        using var host = Host();
        var mover = Make();
        var reached = new List<int>();
        mover.DOPath([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)], 1f)
            .OnWaypointChange(reached.Add).SetLoops(2, type);

        host.Advance(2.0);

        Assert.Equal(expected, reached);
    }

    [Fact]
    public void A_curved_path_passes_through_its_waypoints_off_the_straight_line()
    {
        using var host = Host();
        var mover = Make();
        Vector3[] waypoints = [new Vector3(2f, 2f, 0f), new Vector3(4f, 0f, 0f)];
        var path = mover.DOPath(waypoints, 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        float nearest = float.MaxValue;
        float highest = 0f;

        // A thousand steps along a way of roughly 6 units lie about 0.006 apart, close enough for
        // one to fall within 0.02 of the waypoint if the curve goes through it.
        for (float t = 0f; t <= 1f; t += 0.001f)
        {
            path.Goto(t);
            nearest = MathF.Min(nearest, Vector3.Distance(mover.position, waypoints[0]));
            highest = MathF.Max(highest, mover.position.y);
        }
        path.Goto(0.25f);

        Assert.True(nearest < 0.02f, $"passed {nearest} from the waypoint");
        Assert.True(highest <= 2.2f, $"overshot to {highest}");
        // On a straight line a quarter of the way would be (1, 1, 0); the curve bends outwards.
        Assert.True(mover.position.y > mover.position.x, $"{mover.position}");
    }

    /// <summary>
    /// From the origin, a target at (10, 10, 0) lies along +X when height is ignored, which is a
    /// turn of 90 degrees about Y. Held to that axis, the object keeps its tilt of 30 degrees;
    /// without the constraint it faces the point itself.
    /// </summary>
    [Theory]
    [InlineData(AxisConstraint.None)]
    [InlineData(AxisConstraint.Y)]
    public void A_look_at_faces_the_point_and_an_axis_constraint_keeps_the_other_angles(AxisConstraint constraint)
    {
        using var host = Host();
        var mover = Make();
        mover.eulerAngles = new Vector3(30f, 0f, 0f);
        var target = new Vector3(10f, 10f, 0f);

        mover.DOLookAt(target, 0.25f, constraint);
        host.Advance(0.25);

        if (constraint == AxisConstraint.None)
            AssertNear(target.normalized, mover.forward);
        else
            AssertSameRotation(Quaternion.Euler(30f, 90f, 0f), mover.rotation);
    }

    /// <summary>
    /// No test code sets a target here: the shortcuts do so themselves, and a jump counts as one
    /// tween.
    /// </summary>
    [Fact]
    public void Transform_tweens_are_found_by_their_transform()
    {
        using var host = Host();
        var mover = Make();
        mover.DOMove(Vector3.one, 1f);
        mover.DOScale(2f, 1f);
        mover.DOJump(Vector3.one, 1f, 1, 1f);

        Assert.Equal(3, Tweens.Kill(mover));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_jump_needs_at_least_one_jump(int jumps)
    {
        using var host = Host();
        // The call itself must throw, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => Make().DOJump(Vector3.one, 1f, jumps, 1f));
    }
}
