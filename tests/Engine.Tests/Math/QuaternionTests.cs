/*
 * Checks how Quaternion builds rotations from directions, interpolates, steps, inverts,
 * multiplies, measures and compares them. A quaternion and its negation describe the same
 * rotation, so rotations are mostly compared through MathAssert.SameRotation or by turning a
 * vector, and exact equality is kept for identity results. Several expected values are built with
 * Quaternion.Euler or AngleAxis, so those two need to work before failures here can be read. The
 * tests share no mutable state.
 */
namespace Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// The fourth row uses lengths 5 and 3 to show that only directions count. In the last two rows
    /// up is not the world up: looking down with forward as up is a pure pitch, and leaning up over
    /// to the right is a roll of -90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, the Euler angles of the expected rotation
        { Vector3.forward, Vector3.up, Vector3.zero },
        { Vector3.right, Vector3.up, new Vector3(0f, 90f, 0f) },
        { Vector3.back, Vector3.up, new Vector3(0f, 180f, 0f) },
        { new Vector3(0f, 0f, 5f), new Vector3(0f, 3f, 0f), Vector3.zero },
        { Vector3.down, Vector3.forward, new Vector3(90f, 0f, 0f) },
        { Vector3.forward, Vector3.right, new Vector3(0f, 0f, -90f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_aims_forward_and_keeps_up(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        Quaternion look = Quaternion.LookRotation(forward, up);
        MathAssert.SameRotation(Quaternion.Euler(expectedEuler), look);
        MathAssert.Unit(look);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 1f, 0f)]
    [InlineData(-4f, 0.5f, -1f, 0f, 1f, 1f)]
    [InlineData(0f, -1f, 0.001f, 0f, 1f, 0f)]
    public void Look_rotation_up_lies_in_the_plane_of_forward_and_the_given_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var hint = new Vector3(ux, uy, uz);
        Quaternion look = Quaternion.LookRotation(forward, hint);

        Vector3 up = look * Vector3.up;
        MathAssert.Close(forward.normalized, look * Vector3.forward);
        // The cross product is the normal of the plane through forward and the hint, so a zero dot
        // product puts the resulting up in that plane.
        MathAssert.Close(0f, Vector3.Dot(up, Vector3.Cross(forward, hint).normalized));
        // Both up and its opposite lie in that plane; the sign picks the one on the hint's side.
        Assert.True(Vector3.Dot(up, hint) > 0f, $"up {up} turned away from the hint {hint}");
    }

    /// <summary>
    /// With forward along the up axis their cross product is zero and the roll is undefined. Only
    /// the aim and the unit length are checked, which leaves the choice of roll open.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void Look_rotation_along_the_up_axis_still_aims_forward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion look = Quaternion.LookRotation(forward, Vector3.up);
        MathAssert.Close(forward.normalized, look * Vector3.forward);
        MathAssert.Unit(look);
    }

    /// <summary>
    /// A zero direction gives no aim at all, and the result is exactly identity rather than NaN.
    /// </summary>
    [Fact]
    public void Look_rotation_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.up));
    }

    /// <summary>
    /// Lengths differ on purpose, since only direction matters. The equal and opposite pairs have a
    /// zero cross product, so the turn axis cannot be taken from it.
    /// </summary>
    public static TheoryData<Vector3, Vector3> DirectionPairs => new()
    {
        { Vector3.forward, Vector3.right },
        { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 7f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-3f, 1f, 0.5f) },
        { Vector3.up, Vector3.up },
        { Vector3.up, Vector3.down },
        { Vector3.right, Vector3.left },
        { new Vector3(1f, 1f, 0f), new Vector3(-1f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(DirectionPairs))]
    public void From_to_rotation_takes_the_shortest_turn(Vector3 from, Vector3 to)
    {
        Quaternion turn = Quaternion.FromToRotation(from, to);
        MathAssert.Close(to.normalized, turn * from.normalized);
        MathAssert.Unit(turn);

        // Many rotations carry from onto to; matching the angle between the vectors singles out
        // the shortest. The axis is discarded because opposite vectors allow any perpendicular
        // one, and equal vectors define none.
        turn.ToAngleAxis(out float angle, out _);
        MathAssert.Close(Vector3.Angle(from, to), angle, 1E-2f);
    }

    /// <summary>
    /// Values of t below 0 and above 1 give the end rotations, without extrapolating.
    /// </summary>
    [Fact]
    public void Slerp_ends_at_its_inputs_and_clamps_t()
    {
        Quaternion a = Quaternion.Euler(10f, 20f, 30f);
        Quaternion b = Quaternion.Euler(-60f, 150f, 5f);

        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, 0f));
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 1f));
        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, -2f));
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 3f));
    }

    /// <summary>
    /// At t = 0.25 the turn must be 40 degrees. A normalised linear blend would give only about
    /// 34.5 there, though it matches at 0.5, so the uneven values of t are the ones that tell the
    /// two apart.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Slerp_moves_at_an_even_angular_rate(float t)
    {
        Quaternion a = Quaternion.AngleAxis(0f, Vector3.up);
        Quaternion b = Quaternion.AngleAxis(160f, Vector3.up);
        MathAssert.SameRotation(Quaternion.AngleAxis(160f * t, Vector3.up), Quaternion.Slerp(a, b, t));
    }

    [Fact]
    public void Slerp_and_lerp_take_the_shorter_way_for_the_negated_quaternion()
    {
        Quaternion a = Quaternion.AngleAxis(10f, Vector3.up);
        Quaternion b = Quaternion.AngleAxis(50f, Vector3.up);
        // This is the same 50 degree rotation with a negative dot product against a. Without a
        // sign flip the blend would go the long way round, and its midpoint would be -150 degrees
        // instead of 30. Lerp shares the expected value because equal weights meet exactly in the
        // middle.
        var negatedB = new Quaternion(-b.x, -b.y, -b.z, -b.w);

        MathAssert.SameRotation(Quaternion.AngleAxis(30f, Vector3.up), Quaternion.Slerp(a, negatedB, 0.5f));
        MathAssert.SameRotation(Quaternion.AngleAxis(30f, Vector3.up), Quaternion.Lerp(a, negatedB, 0.5f));
    }

    /// <summary>
    /// Slerp divides by the sine of the angle between its inputs, which is close to zero here, so
    /// the formula needs another path for tiny angles.
    /// </summary>
    [Fact]
    public void Slerp_between_nearly_equal_rotations_stays_finite()
    {
        Quaternion a = Quaternion.Euler(0f, 10f, 0f);
        Quaternion b = Quaternion.Euler(0f, 10.0001f, 0f);
        Quaternion mid = Quaternion.Slerp(a, b, 0.5f);
        Assert.False(float.IsNaN(mid.x) || float.IsNaN(mid.w));
        MathAssert.SameRotation(a, mid);
    }

    /// <summary>
    /// A limit larger than the remaining turn ends on the target, and a limit of 0 leaves the
    /// rotation where it was.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(100f, 90f)] // never passes the target
    [InlineData(0f, 0f)]
    public void Rotate_towards_steps_by_at_most_the_given_degrees(float maxDegrees, float expectedTurn)
    {
        Quaternion from = Quaternion.identity;
        Quaternion to = Quaternion.AngleAxis(90f, Vector3.right);
        MathAssert.SameRotation(Quaternion.AngleAxis(expectedTurn, Vector3.right), Quaternion.RotateTowards(from, to, maxDegrees));
    }

    /// <summary>
    /// The cosine of half of 0.02 degrees rounds to 1 in a float, so an angle taken from the arc
    /// cosine of the dot product would be 0. The step and its measurement both have to avoid that
    /// loss.
    /// </summary>
    [Fact]
    public void Rotate_towards_takes_small_steps_on_small_turns()
    {
        Quaternion to = Quaternion.AngleAxis(0.1f, Vector3.up);
        Quaternion step = Quaternion.RotateTowards(Quaternion.identity, to, 0.02f);
        MathAssert.Close(0.02f, Quaternion.Angle(Quaternion.identity, step), 1E-3f);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-170f, 5f, 90f)]
    [InlineData(0f, 0f, 0f)]
    public void Inverse_undoes_the_rotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        var point = new Vector3(1f, -2f, 3f);
        // The inverse is applied to an already turned point, so the original point must come back.
        MathAssert.Close(point, Quaternion.Inverse(q) * (q * point));
        MathAssert.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void Product_turns_by_the_right_hand_side_first()
    {
        Quaternion yaw = Quaternion.AngleAxis(90f, Vector3.up);
        Quaternion pitch = Quaternion.AngleAxis(90f, Vector3.right);
        // forward: pitch -> down, then yaw leaves down alone.
        MathAssert.Close(Vector3.down, yaw * pitch * Vector3.forward);
        // forward: yaw -> right, then pitch leaves right alone.
        MathAssert.Close(Vector3.right, pitch * yaw * Vector3.forward);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)] // the shorter way round
    [InlineData(0.05f, 0.05f)] // small turns are not rounded to nothing
    public void Angle_is_the_turn_between_rotations(float turn, float expected)
    {
        Quaternion start = Quaternion.Euler(20f, 40f, 60f);
        // Multiplying on the left adds the turn after start, so the angle between the two is the
        // turn itself, whatever start is. The axis has length √2, so AngleAxis must not depend on
        // a unit axis.
        Quaternion turned = Quaternion.AngleAxis(turn, new Vector3(1f, 1f, 0f)) * start;
        MathAssert.Close(expected, Quaternion.Angle(start, turned), 2E-3f);
    }

    [Fact]
    public void Equality_treats_negated_quaternions_as_the_same_rotation()
    {
        Quaternion q = Quaternion.Euler(20f, 30f, 40f);
        Assert.True(q == new Quaternion(-q.x, -q.y, -q.z, -q.w));
        // One degree of yaw lowers the dot product by only about 4E-5, so the tolerance of the
        // operators has to be tighter than that.
        Assert.True(q != Quaternion.Euler(20f, 31f, 40f));
    }

    /// <summary>
    /// A zero quaternion has no length to divide by, and identity stands in as a usable rotation.
    /// </summary>
    [Fact]
    public void Normalized_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.identity, new Quaternion(0f, 0f, 0f, 0f).normalized);
        MathAssert.Unit(new Quaternion(1f, 2f, 3f, 4f).normalized);
    }
}
