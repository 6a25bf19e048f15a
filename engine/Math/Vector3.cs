/*
 * Provides the three-float value type whose arithmetic the navigation code uses for positions,
 * velocities and distances. The named operations are built on the operators and on length:
 * magnitude feeds normalizing, Distance, MoveTowards and Angle, while SmoothDamp combines
 * ClampMagnitude, Dot and the operators. As a struct it is copied on assignment, so Set,
 * Normalize() and the indexer setter change just the copy they are called on. Two kinds of
 * equality live side by side: the operators tolerate tiny differences, while Equals and
 * GetHashCode go by exact values.
 */
using System.Globalization;

namespace Engine;

/// <summary>A point or direction in the left-handed world: x right, y up, z forward.</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Vectors closer than this (squared, 1e-5 apart) compare equal with ==.</summary>
    internal const float EqualitySqrTolerance = 9.99999944E-11f;
    /// <summary>
    /// A plain length, not a squared one like the tolerance above; it stops normalized from blowing
    /// rounding noise up into a direction.
    /// </summary>
    private const float NormalizeEpsilon = 1E-05f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException($"Vector3 index {index} is outside 0..2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException($"Vector3 index {index} is outside 0..2.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector with length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            float length = magnitude;
            // A NaN length fails the comparison and gives zero. Finite components whose squares
            // overflow give an infinite length, and the division then yields zero too.
            return length > NormalizeEpsilon ? this / length : zero;
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    public static Vector3 Normalize(Vector3 value) => value.normalized;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>In this left-handed space Cross(right, up) is forward.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from x 0 to x 10, t 1.5 gives 15, where Lerp stops at 10.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// From x 0 toward x 10, a delta of 3 gives 3 and a delta of 12 gives 10; a negative delta
    /// moves away. NavAgentMotion.Step passes velocities, so there the delta is a change of speed.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distance = toTarget.magnitude;
        // Returning target itself makes arrival exact. The zero test matters for a negative delta,
        // where the first test fails and the division below would be 0 / 0.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>The unsigned angle in degrees (0..180); 0 when either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot stays accurate for tiny and near-opposite angles, where acos does not.
        float crossLength = Cross(from, to).magnitude;
        float dot = Dot(from, to);
        if (crossLength == 0f && dot == 0f)
        {
            return 0f;
        }

        // The inputs need not be unit length, since both arguments scale by the product of the
        // lengths. Right to up gives atan2(1, 0), which is 90 degrees.
        return MathF.Atan2(crossLength, dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, negative when it turns
    /// the other way about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Right to up has the cross product forward, so axis forward gives 90 and axis back gives
        // -90. A zero dot product keeps the plus sign, so exactly opposite vectors give 180.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float normalSqr = onNormal.sqrMagnitude;
        if (normalSqr < Mathf.Epsilon)
        {
            return zero;
        }

        // Dividing by the squared length lets onNormal have a length other than 1: (3, 4, 0) onto
        // (2, 0, 0) scales by 6 / 4 and gives (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / normalSqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Mirrors a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Comparing squares saves the square root for vectors already short enough and keeps the
        // divisor below above zero. With maxLength 1, (3, 4, 0) is scaled by 1 / 5.
        if (sqr <= maxLength * maxLength)
        {
            return vector;
        }

        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    /// <summary>
    /// Works per component, so the result can be neither input: (1, 5, 0) and (2, 3, 0) give (1, 3,
    /// 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public void Scale(Vector3 factor)
    {
        x *= factor.x;
        y *= factor.y;
        z *= factor.z;
    }

    /// <summary>Eases towards <paramref name="target"/> like a critically damped spring; see Mathf.SmoothDamp.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = MathF.Exp(-omega * deltaTime);

        Vector3 change = current - target;
        // Saved before target is moved closer below, because the overshoot test needs the real
        // goal.
        Vector3 originalTarget = target;
        // Shortening the gap limits the spring's pull, so a far goal causes no burst of speed;
        // target is then rebuilt to match the shortened gap.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;

        // Must run before currentVelocity is overwritten. From x 0 at rest toward x 10, with
        // smoothTime 1, deltaTime 0.5 and no speed limit reached, omega is 2, decay 0.368 and temp
        // -10, giving velocity 7.36 and output 2.64.
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Never step past the target: a large deltaTime would otherwise make it oscillate.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = zero;
        }

        return output;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate: vectors less than 1e-5 apart are equal. Equals() is exact.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < EqualitySqrTolerance;
    /// <summary>
    /// A NaN or infinite component makes the difference fail the tolerance test, so such vectors
    /// count as unequal here even to themselves.
    /// </summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it, so a homogeneous point with w other than 1 has to be divided
    /// first.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator System.Numerics.Vector3(Vector3 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// float.Equals takes NaN as equal to NaN, unlike ==. Exact comparison also keeps equal vectors
    /// on equal hash codes, which a tolerance could not.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // With the defaults, (1, 0.5, -2) prints as (1.00, 0.50, -2.00) whatever the machine's
        // culture.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)})";
    }
}
