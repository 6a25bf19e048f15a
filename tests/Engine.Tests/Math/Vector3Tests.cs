/*
 * Checks Vector3 arithmetic, its operators, indexer, text form and conversions, and touches
 * Vector2 and Vector4 where they share behaviour. Inputs at the limits of float precision or with
 * zero length appear beside ordinary ones, because those are where a simpler formula fails. The
 * smooth damping tests carry position and velocity from one frame to the next, so a step depends
 * on the one before. One test swaps the current culture and must put it back; the others keep
 * their state local.
 */
using System.Globalization;

namespace Engine.Tests.Math;

public class Vector3Tests
{
    /// <summary>
    /// The == operator is approximate: an offset of 5E-6 still counts as equal and 2E-5 does not.
    /// The != operator has to be its exact opposite on both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5E-6f, true)]
    [InlineData(2E-5f, false)]
    [InlineData(1f, false)]
    public void Equality_tolerates_differences_below_one_hundred_thousandth(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(1f, 2f, 3f + offset);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    /// <summary>
    /// Swapping the operands flips the sign, so the order decides which side a computed normal
    /// faces.
    /// </summary>
    [Fact]
    public void Cross_of_right_and_up_is_forward_in_this_left_handed_space()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.back, Vector3.Cross(Vector3.up, Vector3.right));
    }

    /// <summary>
    /// For a slope of 0.0001 the cosine rounds to 1 in a float, and its arc cosine would give 0
    /// instead of 0.0057 degrees. The same loss happens near 180, which the fourth row covers.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 0.0001f, 0f, 0.0057296f)] // small angles stay accurate
    [InlineData(1f, 0f, 0f, -1f, 0.0001f, 0f, 179.99427f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // no direction, no angle
    [InlineData(3f, 0f, 0f, 5f, 5f, 0f, 45f)]
    public void Angle_is_the_unsigned_angle_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Close(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1E-4f);
    }

    /// <summary>
    /// The axis argument decides the sign: swapping the two vectors turns 90 into -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)] // forward to right turns positively about up, as Euler yaw does
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void Signed_angle_follows_the_rotation_sense(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Close(expected, Vector3.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.up));
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 1E-6f, 0f, 0f, 0f)] // too short to have a direction
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_has_length_one_or_is_zero(float x, float y, float z, float nx, float ny, float nz)
    {
        // The property must leave v unchanged, since Normalize then works on the same raw value.
        // Both treat a length of 1E-6 as zero instead of magnifying it.
        var v = new Vector3(x, y, z);
        MathAssert.Close(new Vector3(nx, ny, nz), v.normalized);
        v.Normalize();
        MathAssert.Close(new Vector3(nx, ny, nz), v);
    }

    /// <summary>
    /// The first two results are the parts along and across the normal, and (0, 3, 0) + (2, 0, 4)
    /// gives back the input.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Projections => new()
    {
        { "project", new Vector3(2f, 3f, 4f), new Vector3(0f, 3f, 0f) },
        { "plane", new Vector3(2f, 3f, 4f), new Vector3(2f, 0f, 4f) },
        { "reflect", new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Projections_against_the_up_normal(string operation, Vector3 input, Vector3 expected)
    {
        // The length of 5 shows that Project and ProjectOnPlane divide it out. Reflect is handed a
        // unit normal instead, as the mirror formula requires. Any name other than the first two
        // falls through to Reflect, so a new operation needs its own arm.
        Vector3 normal = new(0f, 5f, 0f);
        Vector3 actual = operation switch
        {
            "project" => Vector3.Project(input, normal),
            "plane" => Vector3.ProjectOnPlane(input, normal),
            _ => Vector3.Reflect(input, normal.normalized),
        };
        MathAssert.Close(expected, actual);
    }

    /// <summary>
    /// Projection divides by the squared length of the normal, so a zero normal needs its own
    /// answer.
    /// </summary>
    [Fact]
    public void Project_onto_zero_is_zero()
    {
        Assert.Equal(Vector3.zero, Vector3.Project(Vector3.one, Vector3.zero));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(20f, 10f)] // stops at the target
    [InlineData(-1f, -1f)] // a negative step moves away
    public void Move_towards_steps_without_overshooting(float maxDelta, float expectedX)
    {
        MathAssert.Close(new Vector3(expectedX, 0f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(10f, 0f, 0f), maxDelta));
    }

    [Fact]
    public void Clamp_magnitude_shortens_only_long_vectors()
    {
        // The vector has length 5: a limit of 6 leaves it alone, and a limit of 1 divides it by 5.
        MathAssert.Close(new Vector3(3f, 4f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 6f));
        MathAssert.Close(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_passing_it()
    {
        Vector3 position = Vector3.zero;
        Vector3 velocity = Vector3.zero;
        var target = new Vector3(10f, 0f, 0f);
        // The loop covers five seconds, many times the smoothing time of 0.3, so the motion has
        // time to settle. The ref velocity carries the motion between frames, and the position is
        // checked in each one, since an overshoot could have died out by the end.
        for (int frame = 0; frame < 300; frame++)
        {
            position = Vector3.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(position.x <= target.x, $"passed the target on frame {frame}: {position}");
        }

        MathAssert.Close(target, position, 1E-3f);
    }

    [Fact]
    public void Smooth_damp_arriving_fast_stops_at_the_target()
    {
        // At speed 50 with one unit left, the damped step would land beyond 10. The result must
        // snap to the target exactly and clear the velocity, or the next frame would move off
        // again.
        Vector3 velocity = new(50f, 0f, 0f);
        Vector3 position = Vector3.SmoothDamp(new Vector3(9f, 0f, 0f), new Vector3(10f, 0f, 0f), ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), position);
        Assert.Equal(Vector3.zero, velocity);
    }

    [Fact]
    public void Smooth_damp_respects_max_speed()
    {
        Vector3 velocity = Vector3.zero;
        Vector3 position = Vector3.zero;
        for (int frame = 0; frame < 60; frame++)
        {
            position = Vector3.SmoothDamp(position, new Vector3(1000f, 0f, 0f), ref velocity, 0.1f, 2f, 1f / 60f);
        }

        // Sixty frames of 1/60 make one second, so a speed limit of 2 allows about 2 units however
        // distant the target; the 0.01 absorbs rounding.
        Assert.InRange(position.x, 0f, 2.01f);
    }

    [Fact]
    public void Indexer_reads_and_writes_components_and_rejects_others()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(new[] { 1f, 2f, 9f }, new[] { v[0], v[1], v[2] });
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        // The setter has to reject bad indices as the getter does, so that a write cannot vanish
        // silently.
        Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0f);
    }

    [Fact]
    public void Text_has_two_decimals_and_a_point_in_any_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is needed before its separator can be
            // changed. A decimal comma would be confused with the commas between components.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("(1.00, -2.50, 3.14)", new Vector3(1f, -2.5f, 3.14159f).ToString());
            Assert.Equal("(0.50, 0.25)", new Vector2(0.5f, 0.25f).ToString());
        }
        finally
        {
            // The culture is restored even when an assertion fails, so later code in the same
            // context does not format with a comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// These conversions are implicit. Narrowing drops the trailing components and widening fills
    /// with 0, so w becomes 0 and not 1; code that needs a point for a 4x4 matrix has to set w
    /// itself.
    /// </summary>
    [Fact]
    public void Conversions_keep_the_shared_components()
    {
        Vector3 fromTwo = new Vector2(1f, 2f);
        Vector2 fromThree = new Vector3(1f, 2f, 3f);
        Vector4 fromThreeToFour = new Vector3(1f, 2f, 3f);
        Vector3 fromFour = new Vector4(1f, 2f, 3f, 4f);
        System.Numerics.Vector3 numerics = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector3(1f, 2f, 0f), fromTwo);
        Assert.Equal(new Vector2(1f, 2f), fromThree);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromThreeToFour);
        Assert.Equal(new Vector3(1f, 2f, 3f), fromFour);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), numerics);
    }
}
