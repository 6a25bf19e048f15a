using Engine;

namespace Korvane.API;

/// <summary>Where a wheel is drawn: <see cref="Item1"/> its world position, <see cref="Item2"/> its world rotation.</summary>
public readonly struct KorvaneWheelPose(Vector3 position, Quaternion rotation)
{
    public readonly Vector3 Item1 = position;
    public readonly Quaternion Item2 = rotation;
}
