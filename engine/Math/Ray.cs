using System.Globalization;

namespace Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray : IFormattable
{
    public Vector3 origin;
    private Vector3 unitDirection;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        unitDirection = direction.normalized;
    }

    /// <summary>Always unit length: a set direction is normalised, so distances along the ray are in world units.</summary>
    public Vector3 direction
    {
        readonly get => unitDirection;
        set => unitDirection = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + unitDirection * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"Origin: {origin.ToString(format, formatProvider)}, Dir: {unitDirection.ToString(format, formatProvider)}";
    }
}
