using System.Globalization;

namespace Engine;

/// <summary>A rotation as a unit quaternion. q * v turns v; a * b turns by b first, then by a.
/// Positive angles turn clockwise when looking along the axis (left-handed).</summary>
public partial struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>Rotations whose quaternions have a dot product above this are treated as the same.</summary>
    private const float SameRotationDot = 0.999999f;

    /// <summary>Shorter quaternions carry no usable direction and normalise to identity.</summary>
    private const float MinNormalizableLength = 1E-15f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException($"Quaternion index {index} is outside 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException($"Quaternion index {index} is outside 0..3.");
            }
        }
    }

    /// <summary>The same rotation with length 1; identity when this quaternion is too short to be one.</summary>
    public readonly Quaternion normalized
    {
        get
        {
            float length = MathF.Sqrt(Dot(this, this));
            return length < MinNormalizableLength ? identity : new Quaternion(x / length, y / length, z / length, w / length);
        }
    }

    public void Normalize() => this = normalized;

    public static Quaternion Normalize(Quaternion q) => q.normalized;

    public void Set(float newX, float newY, float newZ, float newW) => this = new Quaternion(newX, newY, newZ, newW);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>A turn of <paramref name="angle"/> degrees about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 unitAxis = axis.normalized;
        if (unitAxis.sqrMagnitude == 0f)
        {
            return identity;
        }

        float half = angle * Mathf.Deg2Rad * 0.5f;
        float sin = MathF.Sin(half);
        return new Quaternion(unitAxis.x * sin, unitAxis.y * sin, unitAxis.z * sin, MathF.Cos(half));
    }

    /// <summary>The angle in degrees (0..360) and unit axis of this rotation; the x axis for no rotation.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = normalized;
        if (q.w < 0f)
        {
            q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        }

        var vector = new Vector3(q.x, q.y, q.z);
        float sinHalf = vector.magnitude;
        angle = 2f * MathF.Atan2(sinHalf, q.w) * Mathf.Rad2Deg;
        axis = sinHalf > 0f ? vector / sinHalf : Vector3.right;
    }

    /// <summary>The inverse rotation.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float lengthSqr = Dot(rotation, rotation);
        if (lengthSqr == 0f)
        {
            return identity;
        }

        float scale = 1f / lengthSqr;
        return new Quaternion(-rotation.x * scale, -rotation.y * scale, -rotation.z * scale, rotation.w * scale);
    }

    /// <summary>The angle in degrees (0..180) of the turn between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative turn's half angle via atan2: accurate for small turns, where acos of the dot product is not.
        Quaternion relative = Inverse(a) * b;
        float sinHalf = MathF.Sqrt(relative.x * relative.x + relative.y * relative.y + relative.z * relative.z);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(relative.w)) * Mathf.Rad2Deg;
    }

    /// <summary>The shortest turn that takes the direction <paramref name="fromDirection"/> to <paramref name="toDirection"/>.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 from = fromDirection.normalized;
        Vector3 to = toDirection.normalized;
        if (from.sqrMagnitude == 0f || to.sqrMagnitude == 0f)
        {
            return identity;
        }

        float dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles turns one into the other.
            Vector3 axis = Vector3.Cross(Vector3.right, from);
            if (axis.sqrMagnitude < 1E-06f)
            {
                axis = Vector3.Cross(Vector3.up, from);
            }

            return AngleAxis(180f, axis);
        }

        // Half-way quaternion: (cross, 1 + dot) normalised is the turn by the full angle.
        Vector3 cross = Vector3.Cross(from, to);
        return new Quaternion(cross.x, cross.y, cross.z, 1f + dot).normalized;
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    /// <summary>The rotation whose forward (z) axis points along <paramref name="forward"/> and whose up (y) axis
    /// is as close to <paramref name="upwards"/> as possible. Identity for a zero forward; when up is parallel
    /// to forward, the shortest turn from the z axis.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 zAxis = forward.normalized;
        if (zAxis.sqrMagnitude == 0f)
        {
            return identity;
        }

        Vector3 xAxis = Vector3.Cross(upwards.normalized, zAxis);
        if (xAxis.sqrMagnitude < 1E-12f)
        {
            return FromToRotation(Vector3.forward, zAxis);
        }

        xAxis = xAxis.normalized;
        Vector3 yAxis = Vector3.Cross(zAxis, xAxis);
        return FromBasis(xAxis, yAxis, zAxis);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>The rotation that takes the x, y and z axes to the given orthonormal columns.</summary>
    internal static Quaternion FromBasis(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis)
    {
        // Solve from the largest of w, x, y, z so the square root never sees a small, inaccurate number.
        float trace = xAxis.x + yAxis.y + zAxis.z;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((yAxis.z - zAxis.y) / s, (zAxis.x - xAxis.z) / s, (xAxis.y - yAxis.x) / s, 0.25f * s);
        }
        else if (xAxis.x > yAxis.y && xAxis.x > zAxis.z)
        {
            float s = MathF.Sqrt(1f + xAxis.x - yAxis.y - zAxis.z) * 2f;
            q = new Quaternion(0.25f * s, (yAxis.x + xAxis.y) / s, (zAxis.x + xAxis.z) / s, (yAxis.z - zAxis.y) / s);
        }
        else if (yAxis.y > zAxis.z)
        {
            float s = MathF.Sqrt(1f + yAxis.y - xAxis.x - zAxis.z) * 2f;
            q = new Quaternion((yAxis.x + xAxis.y) / s, 0.25f * s, (zAxis.y + yAxis.z) / s, (zAxis.x - xAxis.z) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + zAxis.z - xAxis.x - yAxis.y) * 2f;
            q = new Quaternion((zAxis.x + xAxis.z) / s, (zAxis.y + yAxis.z) / s, 0.25f * s, (xAxis.y - yAxis.x) / s);
        }

        return q.normalized;
    }

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        if (cos < 0f)
        {
            // q and -q are the same rotation; flipping takes the shorter way round.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }

        float weightA;
        float weightB;
        if (cos > 0.9995f)
        {
            // Nearly the same rotation: the arc is a line and sin(angle) would divide by almost nothing.
            weightA = 1f - t;
            weightB = t;
        }
        else
        {
            float angle = MathF.Acos(cos);
            float sin = MathF.Sin(angle);
            weightA = MathF.Sin((1f - t) * angle) / sin;
            weightB = MathF.Sin(t * angle) / sin;
        }

        return new Quaternion(
            a.x * weightA + b.x * weightB,
            a.y * weightA + b.y * weightB,
            a.z * weightA + b.z * weightB,
            a.w * weightA + b.w * weightB).normalized;
    }

    /// <summary>Normalised linear interpolation along the shorter arc: faster than Slerp, uneven speed; t is clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float weightA = 1f - t;
        float weightB = t * sign;
        return new Quaternion(
            a.x * weightA + b.x * weightB,
            a.y * weightA + b.y * weightB,
            a.z * weightA + b.z * weightB,
            a.w * weightA + b.w * weightB).normalized;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>,
    /// without passing it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Combines rotations: the result turns by <paramref name="rhs"/> first, then by <paramref name="lhs"/>.</summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>Turns a point or direction by the rotation.</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w t + q x t with t = 2 (q x v): fewer products than forming the matrix.
        var axis = new Vector3(rotation.x, rotation.y, rotation.z);
        Vector3 t = 2f * Vector3.Cross(axis, point);
        return point + rotation.w * t + Vector3.Cross(axis, t);
    }

    /// <summary>True when both describe (almost) the same rotation, q and -q included.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > SameRotationDot || Dot(a, b) < -SameRotationDot;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static implicit operator System.Numerics.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
