using Engine;

namespace Korvane.API;

/// <summary>
/// Random values for scripts, all from the one process-wide generator, which scripts cannot seed.
/// </summary>
public static class Random
{
    // Uniform floats are drawn on a grid of 2^24 steps so that 1 itself can come out.
    const int FloatSteps = 1 << 24;

    static System.Random Generator => System.Random.Shared;

    /// <summary>Uniform from 0 to 1, both ends included.</summary>
    public static float value => Generator.Next(FloatSteps + 1) / (float)FloatSteps;

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Signed(), Signed());
                if (point.sqrMagnitude <= 1f) return point;
            }
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Signed(), Signed(), Signed());
                if (point.sqrMagnitude <= 1f) return point;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var point = insideUnitSphere;
                float length = point.magnitude;
                // Points near the centre have no reliable direction.
                if (length > 1e-4f) return point / length;
            }
        }
    }

    /// <summary>A rotation by random angles about the three axes.</summary>
    public static Quaternion rotation => Quaternion.Euler(value * 360f, value * 360f, value * 360f);

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public static Quaternion rotationUniform
    {
        get
        {
            double u1 = Generator.NextDouble(), u2 = Generator.NextDouble() * 2 * Math.PI, u3 = Generator.NextDouble() * 2 * Math.PI;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to <paramref name="max"/>, both included. Counted in 64
    /// bits, so the largest 32-bit value as <paramref name="max"/> does not wrap; given the wrong way
    /// round, the two ends are swapped.
    /// </summary>
    public static int RangeInt(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        return (int)Generator.NextInt64(min, (long)max + 1);
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An opaque colour of uniformly random hue, saturation and value.</summary>
    public static Engine.Color Color() => Engine.Color.HSVToRGB(value, value, value, hdr: false);

    static float Signed() => value * 2f - 1f;
}
