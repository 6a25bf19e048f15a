/*
 * Gives the maths tests comparisons that allow for float rounding. Each method throws through
 * Assert.True with both values in the message when the difference is above the tolerance. Numbers,
 * vectors, colours and matrices are compared element by element, while rotations are compared by
 * their effect.
 */
namespace Engine.Tests.Math;

/// <summary>Tolerant comparisons for float maths, with messages that show both values.</summary>
internal static class MathAssert
{
    /// <summary>
    /// The limit itself still passes. A NaN on either side fails, because a comparison with NaN is
    /// false.
    /// </summary>
    public static void Close(float expected, float actual, float tolerance = 1E-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1E-4f)
    {
        // The tolerance holds for each component, not for the distance, so a vector that is off by
        // just under the limit on all three axes still passes.
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance && MathF.Abs(expected.z - actual.z) <= tolerance,
            $"expected {expected.ToString("R")}, got {actual.ToString("R")} (tolerance {tolerance})");
    }

    public static void Close(Color expected, Color actual, float tolerance = 1E-4f)
    {
        Assert.True(
            MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected.ToString("R")}, got {actual.ToString("R")} (tolerance {tolerance})");
    }

    /// <summary>Compares what the rotations do to the three axes, so q and -q count as the same.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1E-4f)
    {
        // Negating a quaternion changes its four numbers but not the rotation, so comparing
        // components would reject equal rotations. Three axes at right angles fix a rotation
        // completely. Here the tolerance limits the length of the difference vector.
        foreach (Vector3 axis in new[] { Vector3.right, Vector3.up, Vector3.forward })
        {
            Vector3 want = expected * axis;
            Vector3 got = actual * axis;
            Assert.True(
                (want - got).magnitude <= tolerance,
                $"rotations differ: expected {expected.ToString("R")}, got {actual.ToString("R")}; axis {axis} goes to {want.ToString("R")} vs {got.ToString("R")}");
        }
    }

    public static void Unit(Quaternion q, float tolerance = 1E-5f)
    {
        // The dot product of q with itself is its squared length, so the root is taken before it
        // is compared with 1. The default tolerance is ten times tighter than in the other checks.
        Close(1f, MathF.Sqrt(Quaternion.Dot(q, q)), tolerance);
    }

    public static void Close(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1E-4f)
    {
        for (int i = 0; i < 16; i++)
        {
            // The flat index runs down the columns, so i % 4 is the row and i / 4 the column:
            // element 6 is reported as 2,1.
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"element {i % 4},{i / 4}: expected\n{expected}got\n{actual}");
        }
    }
}
