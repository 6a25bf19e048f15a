using Engine;

namespace Korvane.Utilities;

/// <summary>Classifies a swipe vector into the direction it points most along.</summary>
public static class VectorExtensions
{
    const float Diagonal = 0.70710677f;

    // Checked in this order; a later direction wins only with a strictly greater dot product, so a tie
    // keeps the earlier one ((0.6, 0.6) is Up with simple directions).
    static readonly (Vector2 direction, TouchType type)[] axes =
    [
        (new Vector2(0f, 1f), TouchType.Up),
        (new Vector2(0f, -1f), TouchType.Down),
        (new Vector2(1f, 0f), TouchType.Right),
        (new Vector2(-1f, 0f), TouchType.Left),
    ];

    static readonly (Vector2 direction, TouchType type)[] diagonals =
    [
        (new Vector2(Diagonal, Diagonal), TouchType.UpRight),
        (new Vector2(-Diagonal, Diagonal), TouchType.UpLeft),
        (new Vector2(Diagonal, -Diagonal), TouchType.DownRight),
        (new Vector2(-Diagonal, -Diagonal), TouchType.DownLeft),
    ];

    /// <summary>
    /// The direction of the vector, or <see cref="TouchType.Tap"/> when it is 1e-5 long or shorter. A unit
    /// vector always has a dot product above 0.5 with one of the four axes, so nothing longer is a tap.
    /// </summary>
    public static TouchType CalculateDirection(this Vector2 vector, bool useSimpleDirections = true)
    {
        float length = vector.magnitude;
        var unit = length > 1e-5f ? vector / length : Vector2.zero;

        float best = 0.5f;
        var result = TouchType.Tap;
        Pick(axes, unit, ref best, ref result);
        if (!useSimpleDirections)
            Pick(diagonals, unit, ref best, ref result);
        return result;
    }

    /// <summary>The direction of the vector's x and y components.</summary>
    public static TouchType CalculateDirection(this Vector3 vector, bool useSimpleDirections = true)
        => new Vector2(vector.x, vector.y).CalculateDirection(useSimpleDirections);

    static void Pick((Vector2 direction, TouchType type)[] candidates, Vector2 unit, ref float best, ref TouchType result)
    {
        foreach (var (direction, type) in candidates)
        {
            float dot = Vector2.Dot(unit, direction);
            if (dot > best)
            {
                best = dot;
                result = type;
            }
        }
    }
}
