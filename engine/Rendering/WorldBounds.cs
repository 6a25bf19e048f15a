namespace Engine.Rendering;

internal static class WorldBounds
{
    /// <summary>The world box around a local box carried by a transform (its corners' extent).</summary>
    public static Bounds Of(Bounds local, Matrix4x4 localToWorld)
    {
        var centre = localToWorld.MultiplyPoint(local.center);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(localToWorld.m00) * e.x + MathF.Abs(localToWorld.m01) * e.y + MathF.Abs(localToWorld.m02) * e.z,
            MathF.Abs(localToWorld.m10) * e.x + MathF.Abs(localToWorld.m11) * e.y + MathF.Abs(localToWorld.m12) * e.z,
            MathF.Abs(localToWorld.m20) * e.x + MathF.Abs(localToWorld.m21) * e.y + MathF.Abs(localToWorld.m22) * e.z);
        return new Bounds(centre, extents * 2f);
    }

    /// <summary>The smallest box around the points, or an empty box at the origin for none.</summary>
    public static Bounds Around(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }
}
