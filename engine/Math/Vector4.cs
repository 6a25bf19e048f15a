/*
 * Provides the four-float counterpart of Vector3, treating w as an ordinary fourth component in
 * its arithmetic, lengths and comparisons. Normalizing, Distance and MoveTowards rest on
 * magnitude, which rests on sqrMagnitude, so a change there reaches them all. The == operator
 * borrows its tolerance from Vector3, which keeps approximate equality the same for both types,
 * while Equals and GetHashCode use exact values.
 */
using System.Globalization;

namespace Engine;

/// <summary>Four floats: a homogeneous point, a plane or packed parameters.</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>
    /// Compared with the plain length; at or below it normalized returns zero instead of dividing.
    /// </summary>
    private const float NormalizeEpsilon = 1E-05f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Leaves w at 0, as for a direction; a homogeneous point needs the four-argument constructor
    /// with w 1.
    /// </summary>
    public Vector4(float x, float y, float z)
        : this(x, y, z, 0f)
    {
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException($"Vector4 index {index} is outside 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 index {index} is outside 0..3.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>
    /// w counts like the rest, so (0, 0, 0, 1) has length 1 and a homogeneous point does not
    /// measure its distance from the origin.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z + w * w;

    /// <summary>This vector with length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector4 normalized
    {
        get
        {
            float length = magnitude;
            return length > NormalizeEpsilon ? this / length : zero;
        }
    }

    /// <summary>
    /// Scales w along with the others and overwrites the whole value; a vector too short to
    /// normalize becomes zero.
    /// </summary>
    public void Normalize() => this = normalized;

    public void Set(float newX, float newY, float newZ, float newW) => this = new Vector4(newX, newY, newZ, newW);

    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Does not limit t: from w 0 to w 10, t 1.5 gives 15, whereas Lerp clamps t first and gives
    /// 10.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 toTarget = target - current;
        float distance = toTarget.magnitude;
        // Ends exactly on target once it is within reach. The zero test covers a negative delta
        // with both points equal, which would otherwise divide 0 by 0.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Picks per component, so the result may mix both inputs; a NaN in either one carries through
    /// to that component.
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => a * d;
    /// <summary>
    /// Float division does not throw: a zero d gives infinities or NaN, which is why normalized and
    /// MoveTowards check the length first.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: vectors less than 1e-5 apart are equal. Equals() is exact.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < Vector3.EqualitySqrTolerance;
    /// <summary>
    /// Negates the tolerant test, so != can be false for two vectors that Equals tells apart.
    /// </summary>
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static implicit operator System.Numerics.Vector4(Vector4 v) => new(v.x, v.y, v.z, v.w);
    public static implicit operator Vector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Compares exactly and takes NaN as equal to NaN, so it agrees with GetHashCode and suits
    /// dictionary keys.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format means two decimals and a null provider the invariant culture, so the
        // decimal point cannot turn into a comma that looks like a separator.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
