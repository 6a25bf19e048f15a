/*
 * Checks Spline's positions, tangents, up vectors, length and nearest-point search. Most expected
 * values come from shapes with known answers: a quarter circle of radius 10, and knots one unit
 * apart on a line. The tolerances state how far the curve may stray from them. The other cases
 * cover a closed curve, lengths after knots change, and splines without extent, whose answers must
 * stay finite.
 */
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineTests
{
    const float R = 10f;
    // Handle length that makes one cubic follow a quarter circle within 0.03 % of its radius.
    const float Kappa = 0.5522847f * R;

    // A quarter circle of radius R about the origin in the ground plane, from +x to +z.
    static Spline QuarterCircle() => new(
    [
        new BezierKnot(new Vector3(R, 0, 0), Vector3.zero, new Vector3(0, 0, Kappa), Quaternion.identity),
        new BezierKnot(new Vector3(0, 0, R), new Vector3(Kappa, 0, 0), Vector3.zero, Quaternion.identity),
    ]);

    static Spline Line(SplineKind kind) => new([new(new Vector3(0, 0, 0)), new(new Vector3(1, 0, 0)), new(new Vector3(2, 0, 0)), new(new Vector3(3, 0, 0))], kind);

    /// <summary>
    /// Angles run from +x at 0 to +z at 90 degrees, the same way as the quarter circle, so a curve
    /// parameter t there corresponds to 90 * t degrees.
    /// </summary>
    static Vector3 OnCircle(float degrees) => new(R * MathF.Cos(degrees * MathF.PI / 180f), 0, R * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// The tolerance bounds the straight distance, not each axis. A NaN in the result fails too,
    /// since NaN &lt;= tolerance is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f), InlineData(0.25f), InlineData(0.5f), InlineData(0.8f), InlineData(1f)]
    public void A_quarter_circle_is_followed_at_even_speed_with_up_square_to_the_ground(float t)
    {
        var spline = QuarterCircle();

        Near(OnCircle(90f * t), spline.EvaluatePosition(t), 0.02f);
        var tangent = spline.EvaluateTangent(t).normalized;
        // The direction of travel is a quarter turn ahead of the radius: +z at t = 0 and -x at t =
        // 1.
        Near(new Vector3(-MathF.Sin(MathF.PI / 2 * t), 0, MathF.Cos(MathF.PI / 2 * t)), tangent, 0.01f);
        Near(Vector3.up, spline.EvaluateUpVector(t), 1e-4f);
        // A quarter of the circumference: pi / 2 * 10, about 15.708.
        Assert.Equal(MathF.PI / 2 * R, spline.GetLength(), 0.01f);
    }

    [Theory]
    [InlineData(SplineKind.CatmullRom)]
    [InlineData(SplineKind.Bezier)]
    public void Evenly_spaced_knots_in_a_row_give_a_straight_line_of_their_span(SplineKind kind)
    {
        var spline = Line(kind);

        Assert.Equal(3f, spline.GetLength(), 1e-3f);
        // The parameter runs evenly over the span of 3, so t = 0.5 must give x = 1.5, midway
        // between the two inner knots.
        foreach (float t in new[] { 0f, 0.1f, 0.5f, 0.9f, 1f })
            Near(new Vector3(3f * t, 0, 0), spline.EvaluatePosition(t), 1e-3f);
    }

    [Fact]
    public void A_closed_catmull_rom_passes_through_every_knot_and_returns_to_its_start()
    {
        var spline = new Spline([new(new Vector3(1, 0, 0)), new(new Vector3(0, 0, 1)), new(new Vector3(-1, 0, 0)), new(new Vector3(0, 0, -1))], SplineKind.CatmullRom, closed: true);

        // Closing adds a curve from the last knot back to the first, so four knots give four
        // curves instead of three. Knot k then sits at t = k / 4, and t = 1 is the start again.
        Assert.Equal(4, spline.CurveCount);
        for (int k = 0; k < 4; k++) Near(spline[k].position, spline.EvaluatePosition(k / 4f), 1e-3f);
        Near(spline.EvaluatePosition(0f), spline.EvaluatePosition(1f), 1e-4f);
        Near(Vector3.up, spline.EvaluateUpVector(0.3f), 1e-4f);
    }

    /// <summary>
    /// Each row holds a query, the angle of its nearest point and the matching t, which is the
    /// angle over 90: 30 degrees gives 1/3. Moving a query along its radius or straight up leaves
    /// the nearest point where it was.
    /// </summary>
    public static TheoryData<Vector3, float, float> NearestCases => new()
    {
        { new Vector3(R, 0, 0), 0f, 0f },                 // the start
        { new Vector3(0, 0, R), 90f, 1f },                // the end
        { new Vector3(R + 5, 0, -5), 0f, 0f },            // beyond the start
        { OnCircle(30f) * 2f, 30f, 1f / 3f },             // outside, on a radius
        { OnCircle(60f) * 0.5f + Vector3.up * 3f, 60f, 2f / 3f }, // inside and above
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_nearest_point_is_found_with_coarse_sampling_and_two_refinements(Vector3 query, float degrees, float t)
    {
        var (position, foundT) = QuarterCircle().GetNearestPoint(query, resolution: 4, iterations: 2);

        // Four chords and two refinements leave the answer within about a degree of the arc.
        Near(OnCircle(degrees), position, 0.03f * R);
        // 0.02 in t is 1.8 degrees of the arc, close to the 0.3 units allowed for the position.
        Assert.Equal(t, foundT, 0.02f);
    }

    [Fact]
    public void More_refinement_brings_the_nearest_point_closer()
    {
        var spline = QuarterCircle();
        var query = OnCircle(37f) * 1.5f;

        // The query lies on the radius at 37 degrees, so the true nearest point is known. That
        // angle falls between the ends of the four chords, at 22.5 and 45 degrees, which leaves
        // refinement something to improve.
        float Error(int iterations) => Vector3.Distance(OnCircle(37f), spline.GetNearestPoint(query, 4, iterations).Position);

        Assert.True(Error(6) < Error(0), $"{Error(6)} vs {Error(0)}");
        Assert.True(Error(6) < 0.01f);
    }

    [Fact]
    public void Changing_a_knot_changes_the_measured_length()
    {
        var spline = Line(SplineKind.CatmullRom);
        // Measuring before the change matters: a length remembered from here would show up as a
        // wrong answer below.
        Assert.Equal(3f, spline.GetLength(), 1e-3f);

        // The last knot moves from x = 3 to 5 and the first is dropped, leaving knots at 1, 2 and
        // 5, a span of 4 that starts at x = 1.
        spline[3] = new BezierKnot(new Vector3(5, 0, 0));
        spline.RemoveAt(0);

        Assert.Equal(4f, spline.GetLength(), 0.05f);
        Near(new Vector3(1, 0, 0), spline.EvaluatePosition(0f), 1e-4f);
    }

    /// <summary>
    /// Two knots on one spot still form a curve, but one with no direction, where normalising a
    /// tangent would divide by zero.
    /// </summary>
    public static TheoryData<string, Spline> Degenerate => new()
    {
        { "no knots", new Spline() },
        { "one knot", new Spline([new(new Vector3(2, 0, 0))]) },
        { "knots on one spot", new Spline([new(new Vector3(2, 0, 0)), new(new Vector3(2, 0, 0))], SplineKind.CatmullRom) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_spline_without_extent_answers_finite_values(string name, Spline spline)
    {
        // NaN and values outside 0 to 1 are asked for as well, and must also give finite answers.
        foreach (float t in new[] { 0f, 0.5f, 1f, float.NaN, -3f, 7f })
        {
            var p = spline.EvaluatePosition(t);
            var up = spline.EvaluateUpVector(t);
            // A sum is never finite when one of its terms is NaN or infinite, so one test covers
            // all six components.
            Assert.True(float.IsFinite(p.x + p.y + p.z + up.x + up.y + up.z), name);
        }
        Assert.Equal(0f, spline.GetLength());
        var (position, nearestT) = spline.GetNearestPoint(new Vector3(5, 5, 5));
        Assert.True(float.IsFinite(position.x + nearestT), name);
    }
}
