namespace Engine.Cameras;

/// <summary>
/// The aim stage that composes: it turns the camera so its look-at target shows at (<see cref="ScreenX"/>,
/// <see cref="ScreenY"/>) in viewport fractions from the bottom-left. Inside the dead zone round that
/// position the target moves freely; beyond it the camera turns by its damping, and it never lets the
/// target leave the soft zone. Lookahead aims ahead of a moving target by its smoothed speed.
/// </summary>
public sealed class CameraComposer : CameraStage
{
    public Vector3 TrackedObjectOffset;
    public float LookaheadTime;
    public float LookaheadSmoothing;
    public bool LookaheadIgnoreY;
    public float HorizontalDamping = 0.5f;
    public float VerticalDamping = 0.5f;
    public float ScreenX = 0.5f;
    public float ScreenY = 0.5f;
    public float DeadZoneWidth;
    public float DeadZoneHeight;
    public float SoftZoneWidth = 0.8f;
    public float SoftZoneHeight = 0.8f;
    public float BiasX;
    public float BiasY;
    /// <summary>Whether the target is put at its screen position at once when the virtual camera becomes live.</summary>
    public bool CenterOnActivate = true;

    Vector3? lastPoint;
    Vector3 smoothedVelocity;

    /// <summary>The rotation that frames <paramref name="target"/> seen from <paramref name="position"/>, turning from <paramref name="previous"/>.</summary>
    internal Quaternion Aim(Transform target, Vector3 position, Quaternion previous, ScreenFrame frame, float time)
    {
        float elapsed = Step(time, out bool fresh);
        var point = target.position + TrackedObjectOffset;
        point += Lookahead(point, elapsed);
        var toTarget = point - position;
        if (toTarget.sqrMagnitude < 1e-8f) return previous;

        var wanted = new Vector2(ScreenX, ScreenY);
        var local = Quaternion.Inverse(previous) * toTarget;
        var now = frame.ToViewport(local);
        var shown = fresh && CenterOnActivate || local.z <= 1e-4f ? wanted
            : ScreenZones.Correct(now, wanted,
                new Vector2(DeadZoneWidth, DeadZoneHeight), new Vector2(SoftZoneWidth, SoftZoneHeight), new Vector2(BiasX, BiasY),
                new Vector2(Damping.Factor(HorizontalDamping, elapsed), Damping.Factor(VerticalDamping, elapsed)));
        if (shown == now && local.z > 1e-4f) return previous;
        // Face the target, then turn back by the angle at which the target must show.
        return Quaternion.LookRotation(toTarget) * Quaternion.Inverse(Quaternion.LookRotation(frame.Direction(shown)));
    }

    Vector3 Lookahead(Vector3 point, float elapsed)
    {
        var before = lastPoint;
        lastPoint = point;
        if (LookaheadTime <= 0f || before is not { } last || elapsed <= 0f) return Vector3.zero;
        var velocity = (point - last) / elapsed;
        smoothedVelocity = Vector3.Lerp(smoothedVelocity, velocity, Damping.Factor(LookaheadSmoothing, elapsed));
        var ahead = smoothedVelocity * LookaheadTime;
        if (LookaheadIgnoreY) ahead.y = 0f;
        return ahead;
    }

    internal override void Restart()
    {
        base.Restart();
        lastPoint = null;
        smoothedVelocity = Vector3.zero;
    }
}
