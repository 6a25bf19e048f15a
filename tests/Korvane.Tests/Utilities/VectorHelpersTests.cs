/*
 * Covers two helpers for vectors: turning a movement into a TouchType direction, and reading
 * vectors from text. Both the 2D and 3D forms are checked, with exact expectations for ties, tiny
 * movements and malformed input.
 */
using Engine;
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class VectorHelpersTests
{
    /// <summary>
    /// Simple mode chooses among four directions, otherwise diagonals count too. (0.6, 0.6) is
    /// equally near Up and Right, and Up wins; (-0.6, -0.6) gives Down over Left. A movement of
    /// 0.00001 is a Tap, while 0.001 already has a direction. Without simple mode (1, 0.3) lies
    /// about 17 degrees off the axis, nearer to Right than to UpRight.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f, true, TouchType.Up)]
    [InlineData(0.6f, 0.6f, false, TouchType.UpRight)]
    [InlineData(0.00001f, 0f, true, TouchType.Tap)]
    [InlineData(0.00001f, 0f, false, TouchType.Tap)]
    [InlineData(0f, 0f, true, TouchType.Tap)]
    [InlineData(0f, 3f, true, TouchType.Up)]
    [InlineData(0f, -3f, true, TouchType.Down)]
    [InlineData(0.001f, 0f, true, TouchType.Right)]
    [InlineData(-5f, 1f, true, TouchType.Left)]
    [InlineData(-0.6f, 0.6f, true, TouchType.Up)]
    [InlineData(-0.6f, -0.6f, true, TouchType.Down)]
    [InlineData(-0.6f, 0.6f, false, TouchType.UpLeft)]
    [InlineData(1f, -1f, false, TouchType.DownRight)]
    [InlineData(-1f, -1f, false, TouchType.DownLeft)]
    [InlineData(1f, 0.3f, false, TouchType.Right)]
    public void CalculateDirection_picks_the_closest_direction_keeping_the_earlier_on_a_tie(float x, float y, bool simple, TouchType expected)
    {
        Assert.Equal(expected, new Vector2(x, y).CalculateDirection(simple));
        // The large z must not affect the result; only x and y decide.
        Assert.Equal(expected, new Vector3(x, y, 100f).CalculateDirection(simple));
    }

    /// <summary>
    /// Parentheses are optional and may be doubled, and a space inside them is accepted, but one
    /// before the opening parenthesis is refused. A wrong count, a bad number or null returns false
    /// with a zero vector.
    /// </summary>
    [Theory]
    [InlineData("(1.5, -2, 0)", true, 1.5f, -2f, 0f)]
    [InlineData("1,2,3", true, 1f, 2f, 3f)]
    [InlineData("((1,2,3))", true, 1f, 2f, 3f)]
    [InlineData("( 1,2,3)", true, 1f, 2f, 3f)]
    [InlineData("(1e3,-0.5,.25)", true, 1000f, -0.5f, 0.25f)]
    [InlineData("(1,2,3,4)", false, 0f, 0f, 0f)]
    [InlineData("(1,2)", false, 0f, 0f, 0f)]
    [InlineData("(1,x,3)", false, 0f, 0f, 0f)]
    [InlineData("(1;2;3)", false, 0f, 0f, 0f)]
    [InlineData(" (1,2,3)", false, 0f, 0f, 0f)]
    [InlineData("   ", false, 0f, 0f, 0f)]
    [InlineData(null, false, 0f, 0f, 0f)]
    public void TryParse_reads_three_numbers_or_gives_zero(string? text, bool parsed, float x, float y, float z)
    {
        Assert.Equal(parsed, VectorHelper.TryParse(text, out Vector3 vector));
        Assert.Equal((x, y, z), (vector.x, vector.y, vector.z));
    }

    /// <summary>
    /// A trailing comma leaves an empty second component, which fails instead of being read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("(1,2)", true, 1f, 2f)]
    [InlineData("(1,2,3)", false, 0f, 0f)]
    [InlineData("(1,)", false, 0f, 0f)]
    public void TryParse_of_a_2D_vector_needs_exactly_two_numbers(string text, bool parsed, float x, float y)
    {
        Assert.Equal(parsed, VectorHelper.TryParse(text, out Vector2 vector));
        Assert.Equal((x, y), (vector.x, vector.y));
    }
}
