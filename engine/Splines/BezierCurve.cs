namespace Engine.Splines;

/// <summary>One cubic piece of a spline between two knots, by its four control points.</summary>
internal readonly record struct BezierCurve(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3)
{
    public Vector3 Position(float u)
    {
        float v = 1f - u;
        return v * v * v * P0 + 3f * v * v * u * P1 + 3f * v * u * u * P2 + u * u * u * P3;
    }

    /// <summary>The derivative by the curve's own parameter.</summary>
    public Vector3 Tangent(float u)
    {
        float v = 1f - u;
        return 3f * v * v * (P1 - P0) + 6f * v * u * (P2 - P1) + 3f * u * u * (P3 - P2);
    }
}
