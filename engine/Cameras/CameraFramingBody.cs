namespace Engine.Cameras;

/// <summary>Which extent of a group of targets a <see cref="CameraFramingBody"/> fits; a single target has none to fit.</summary>
public enum FramingMode { Horizontal, Vertical, HorizontalAndVertical, None }

/// <summary>
/// The body stage that frames: it moves the camera, keeping its rotation, so the follow target shows at
/// (<see cref="ScreenX"/>, <see cref="ScreenY"/>) in viewport fractions from the bottom-left,
/// <see cref="CameraDistance"/> in front, with dead and soft zones like the composer's and damping along the
/// camera's own axes.
/// </summary>
public sealed class CameraFramingBody : CameraStage
{
    public Vector3 TrackedObjectOffset;
    public float XDamping = 1f;
    public float YDamping = 1f;
    public float ZDamping = 1f;
    public float ScreenX = 0.5f;
    public float ScreenY = 0.5f;
    public float CameraDistance = 10f;
    public float DeadZoneWidth;
    public float DeadZoneHeight;
    public float SoftZoneWidth = 0.8f;
    public float SoftZoneHeight = 0.8f;
    public FramingMode GroupFraming = FramingMode.HorizontalAndVertical;

    /// <summary>Where the camera goes this frame, looking along <paramref name="rotation"/>, from <paramref name="previous"/>.</summary>
    internal Vector3 Place(Transform target, Vector3 previous, Quaternion rotation, ScreenFrame frame, float time)
    {
        float elapsed = Step(time, out bool fresh);
        var point = target.position + TrackedObjectOffset;
        var local = Quaternion.Inverse(rotation) * (point - previous);
        var wanted = new Vector2(ScreenX, ScreenY);
        if (fresh || local.z <= 1e-4f) return point - rotation * frame.FromViewport(wanted, CameraDistance);
        var shown = ScreenZones.Correct(frame.ToViewport(local), wanted,
            new Vector2(DeadZoneWidth, DeadZoneHeight), new Vector2(SoftZoneWidth, SoftZoneHeight), Vector2.zero,
            new Vector2(Damping.Factor(XDamping, elapsed), Damping.Factor(YDamping, elapsed)));
        float depth = local.z + (CameraDistance - local.z) * Damping.Factor(ZDamping, elapsed);
        return point - rotation * frame.FromViewport(shown, depth);
    }
}
