using System.Globalization;

namespace Engine;

/// <summary>The points p with Dot(normal, p) + distance = 0; the normal side is the positive side.</summary>
public struct Plane : IFormattable
{
    public Vector3 normal;
    public float distance;

    /// <summary>A plane with the given normal (normalised here) at signed <paramref name="d"/> from the origin, against the normal.</summary>
    public Plane(Vector3 inNormal, float d)
    {
        normal = inNormal.normalized;
        distance = d;
    }

    /// <summary>The plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/> (normalised here).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }

    /// <summary>Positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - normal * GetDistanceToPoint(point);

    /// <summary>True when the ray meets the plane ahead of its origin; <paramref name="enter"/> is the distance
    /// along the ray (negative when the plane is behind, 0 when the ray runs parallel).</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, normal);
        float toPlane = -GetDistanceToPoint(ray.origin);
        if (along == 0f)
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(normal:{normal.ToString(format, formatProvider)}, distance:{distance.ToString(format ?? "F2", formatProvider)})";
    }
}
