using Engine;

namespace Korvane.Runtime;

/// <summary>
/// A rotation, the all-zero one until set. A new rotation is a change when its dot product with the
/// held one is not above 0.999999, unless it is exactly the same rotation (the zero rotation would
/// otherwise never equal itself).
/// </summary>
public sealed class QuaternionVariable() : CommonVariable<Quaternion>(new Quaternion(0f, 0f, 0f, 0f))
{
    protected override bool Differs(Quaternion current, Quaternion next) => NearlyEqual.RotationDiffers(current, next);
}
