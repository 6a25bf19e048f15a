using Engine;

namespace Korvane.Runtime;

/// <summary>
/// The change rule of colour and vector holders: a value counts as changed when the sum of its squared
/// component differences reaches 9.99999944e-11, the 32-bit float just below 1e-10.
/// </summary>
static class NearlyEqual
{
    const float Threshold = 9.99999944e-11f;

    public static bool Differs(float dx, float dy, float dz = 0f, float dw = 0f)
        => !(dx * dx + dy * dy + dz * dz + dw * dw < Threshold);

    /// <summary>
    /// The change rule of rotations: the dot product is not above 0.999999, unless the two are exactly
    /// the same (the all-zero rotation, the default of every slot, would otherwise differ from itself).
    /// </summary>
    public static bool RotationDiffers(Quaternion a, Quaternion b)
        => !(a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w) && !(Quaternion.Dot(a, b) > 0.999999f);
}
