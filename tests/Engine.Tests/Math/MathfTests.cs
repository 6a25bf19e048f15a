/*
 * Pins the numeric contract of the scalar helpers in Mathf: wrapping, angles, interpolation,
 * rounding, powers of two and noise. The tests call Mathf directly with literal inputs and share
 * no state, so their order is free. MathAssert.Close takes the results that may carry rounding
 * error, while Assert.Equal marks the places where the exact value is part of the contract. One
 * test ties Mathf.SmoothDamp to Vector3.SmoothDamp bit for bit, so those two have to change
 * together.
 */
namespace Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// The result lies in 0..length with length itself excluded, so -3 over 3 gives 0, not 3. The
    /// plain % operator keeps the sign of t and would give -1 for the third row; wrapping from
    /// below gives 2, and -7.5 + 3 * 3 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(4f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-7.5f, 3f, 1.5f)]
    [InlineData(-370f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    public void Repeat_wraps_into_the_range_from_both_sides(float t, float length, float expected)
    {
        MathAssert.Close(expected, Mathf.Repeat(t, length));
    }

    /// <summary>
    /// The value climbs from 0 to length and falls back, a period of 2 * length. For t = -5 and
    /// length 2, wrapping into the period of 4 gives 3, which is on the falling half, so the result
    /// is 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-2.5f, 2f, 1.5f)]
    [InlineData(-5f, 2f, 1f)]
    public void Ping_pong_bounces_with_negative_times_too(float t, float length, float expected)
    {
        MathAssert.Close(expected, Mathf.PingPong(t, length));
    }

    /// <summary>
    /// The difference target - current is wrapped to above -180 and up to +180, so an exact half
    /// turn comes out positive: 540 becomes 180. From 10 to 350 the raw 340 becomes -20, and -190
    /// becomes 170.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 10f, 10f)]
    [InlineData(0f, -190f, 170f)]
    public void Delta_angle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        MathAssert.Close(expected, Mathf.DeltaAngle(current, target));
    }

    /// <summary>
    /// The result is a plus the clamped t times the short turn, and it is not wrapped back into
    /// 0..360. From 350 to 10 the turn is +20, so half way is 360 rather than 0, and the full turn
    /// ends at 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 2f, 370f)] // t is clamped
    public void Lerp_angle_goes_the_short_way_round(float a, float b, float t, float expected)
    {
        MathAssert.Close(expected, Mathf.LerpAngle(a, b, t));
    }

    /// <summary>
    /// Unlike LerpAngle, a step that covers the whole remaining turn returns the target as given:
    /// 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)] // lands on the target angle itself
    [InlineData(10f, 350f, 5f, 5f)]
    public void Move_towards_angle_steps_the_short_way_round(float current, float target, float maxDelta, float expected)
    {
        MathAssert.Close(expected, Mathf.MoveTowardsAngle(current, target, maxDelta));
    }

    /// <summary>
    /// The fraction is (value - a) / (b - a), which also works for a reversed range: (2.5 - 10) /
    /// (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)] // an empty range gives 0, not NaN
    public void Inverse_lerp_finds_the_clamped_fraction(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Round_takes_halves_to_the_even_neighbour(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        // The expected values are whole numbers, so the cast loses nothing and RoundToInt is held
        // to the same tie rule as Round.
        Assert.Equal((int)expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// The tolerance scales with the operands: near 100000 neighbouring floats are about 0.008
    /// apart, so the second row differs by a single step. Next to zero there is almost no
    /// tolerance, so even 1E-30 differs from 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(100000f, 100000.01f, true)]
    [InlineData(0f, 1E-30f, false)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_compares_relatively(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    /// <summary>
    /// Zero and negative inputs are not powers and give 1 for both the next and the closest power.
    /// For 5 the candidates are 4 and 8, at distances 1 and 3, so the closest is 4 although the
    /// next is 8.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(2, true, 2, 2)]
    [InlineData(3, false, 4, 4)] // a tie takes the larger
    [InlineData(5, false, 8, 4)]
    [InlineData(7, false, 8, 8)]
    [InlineData(1024, true, 1024, 1024)]
    [InlineData(1025, false, 2048, 1024)]
    [InlineData(-8, false, 1, 1)]
    [InlineData(1 << 30, true, 1 << 30, 1 << 30)]
    [InlineData(int.MaxValue, false, -1, 1 << 30)] // -1: no int power of two is that large
    public void Powers_of_two(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
        // A negative next marks the row that must throw, since 2^31 does not fit in an int.
        // ClosestPowerOfTwo does not throw there but stays at 1 << 30.
        if (next < 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo(value));
        }
        else
        {
            Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        }
    }

    /// <summary>
    /// Values of t outside 0..1 clamp to the ends. With the usual cubic 3t² - 2t³, t = 0.1 gives
    /// 0.028, well under the straight line's 0.1.
    /// </summary>
    [Fact]
    public void Smooth_step_eases_between_its_ends()
    {
        Assert.Equal(2f, Mathf.SmoothStep(2f, 4f, -1f));
        Assert.Equal(4f, Mathf.SmoothStep(2f, 4f, 2f));
        Assert.Equal(3f, Mathf.SmoothStep(2f, 4f, 0.5f));
        Assert.True(Mathf.SmoothStep(0f, 1f, 0.1f) < 0.1f, "the curve should start slower than a straight line");
    }

    [Fact]
    public void Smooth_damp_of_a_float_matches_the_vector_form()
    {
        float velocity = 0f;
        Vector3 vectorVelocity = Vector3.zero;
        float value = Mathf.SmoothDamp(1f, 5f, ref velocity, 0.4f, 100f, 0.05f);
        // Moving along x alone makes the vector distance equal the scalar one, so exact equality
        // is required of both the value and the velocity written back through ref.
        Vector3 vector = Vector3.SmoothDamp(new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 0f), ref vectorVelocity, 0.4f, 100f, 0.05f);

        Assert.Equal(vector.x, value);
        Assert.Equal(vectorVelocity.x, velocity);
        Assert.True(value > 1f && value < 5f);
    }

    [Fact]
    public void Min_and_max_of_no_values_are_zero()
    {
        // The element type of the empty array picks the float or the int overload, and an empty
        // set gives 0 instead of throwing.
        Assert.Equal(0f, Mathf.Min(Array.Empty<float>()));
        Assert.Equal(0, Mathf.Max(Array.Empty<int>()));
        Assert.Equal(-3f, Mathf.Min(4f, -3f, 2f));
        Assert.Equal(9, Mathf.Max(4, 9, 2));
    }

    /// <summary>
    /// Gradient noise vanishes at whole-number coordinates, because the offset to that lattice
    /// corner is zero, and the shift into 0..1 turns that into exactly one half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-200f, 41f)]
    public void Perlin_noise_is_one_half_on_the_lattice(float x, float y)
    {
        Assert.Equal(0.5f, Mathf.PerlinNoise(x, y));
    }

    [Fact]
    public void Perlin_noise_is_smooth_bounded_and_varied()
    {
        // The extremes start at the opposite ends of the range so that samples pull them apart.
        float lowest = 1f;
        float highest = 0f;
        // Steps of 0.37 and 0.41 do not line up with the whole-number lattice, so the samples land
        // at varied places inside the cells on both sides of zero.
        for (float x = -20f; x < 20f; x += 0.37f)
        {
            for (float y = -20f; y < 20f; y += 0.41f)
            {
                float value = Mathf.PerlinNoise(x, y);
                Assert.InRange(value, 0f, 1f);
                // A nudge of 0.001 may change the value by less than 0.01, which a break at a cell
                // border would exceed.
                Assert.True(MathF.Abs(value - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f, $"noise jumps at ({x}, {y})");
                Assert.Equal(value, Mathf.PerlinNoise(x, y));
                lowest = MathF.Min(lowest, value);
                highest = MathF.Max(highest, value);
            }
        }

        // A constant function would pass every check in the loop; only this one rejects it.
        Assert.True(highest - lowest > 0.5f, $"noise barely varies: {lowest}..{highest}");
    }
}
