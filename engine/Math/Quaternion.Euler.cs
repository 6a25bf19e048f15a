namespace Engine;

// Euler angles turn about z first, then x, then y, each about the fixed world axes:
// Euler(x, y, z) = AngleAxis(y, up) * AngleAxis(x, right) * AngleAxis(z, forward).
public partial struct Quaternion
{
    /// <summary>Below this (relative to the quaternion's length) x is at ±90° and only y ± z is defined.</summary>
    private const double GimbalLockTolerance = 1E-06;

    public static Quaternion Euler(float x, float y, float z)
    {
        double halfX = x * (Math.PI / 360.0);
        double halfY = y * (Math.PI / 360.0);
        double halfZ = z * (Math.PI / 360.0);
        double sx = Math.Sin(halfX), cx = Math.Cos(halfX);
        double sy = Math.Sin(halfY), cy = Math.Cos(halfY);
        double sz = Math.Sin(halfZ), cz = Math.Cos(halfZ);

        // The product yaw * pitch * roll written out.
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The Euler angles of this rotation, each in 0..360; x is taken in -90..90 (so read back as
    /// 0..90 or 270..360). At x = ±90 only y ± z is defined and z is reported as 0.</summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEulerDegrees(x, y, z, w);
        set => this = Euler(value);
    }

    private static Vector3 ToEulerDegrees(double qx, double qy, double qz, double qw)
    {
        // For Euler(x, y, z) with half angles: w + qx and qy - qz share the factor cos(x/2) + sin(x/2) and
        // carry (y - z) / 2; w - qx and qy + qz share cos(x/2) - sin(x/2) and carry (y + z) / 2. Reading the
        // angles from these pairs stays exact right up to the ±90° pole, where one pair vanishes.
        double plusLength = Math.Sqrt((qw + qx) * (qw + qx) + (qy - qz) * (qy - qz));
        double minusLength = Math.Sqrt((qw - qx) * (qw - qx) + (qy + qz) * (qy + qz));
        double pitch = Math.Atan2(plusLength * plusLength - minusLength * minusLength, 2.0 * plusLength * minusLength);

        double scale = Math.Sqrt(plusLength * plusLength + minusLength * minusLength);
        double yawMinusRoll = 2.0 * Math.Atan2(qy - qz, qw + qx);
        double yawPlusRoll = 2.0 * Math.Atan2(qy + qz, qw - qx);
        double yaw;
        double roll;
        if (minusLength <= GimbalLockTolerance * scale)
        {
            yaw = yawMinusRoll;
            roll = 0.0;
        }
        else if (plusLength <= GimbalLockTolerance * scale)
        {
            yaw = yawPlusRoll;
            roll = 0.0;
        }
        else
        {
            yaw = (yawPlusRoll + yawMinusRoll) * 0.5;
            roll = (yawPlusRoll - yawMinusRoll) * 0.5;
        }

        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>Radians to degrees in [0, 360), never 360 itself after rounding to float.</summary>
    private static float WrapDegrees(double radians)
    {
        double degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0.0)
        {
            degrees += 360.0;
        }

        float wrapped = (float)degrees;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
