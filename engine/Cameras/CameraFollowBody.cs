namespace Engine.Cameras;

/// <summary>The axes in which a <see cref="CameraFollowBody"/> keeps its offset from the follow target.</summary>
public enum BindingMode
{
    /// <summary>The target's axes as they were when it became the target.</summary>
    LockToTargetOnAssign,
    /// <summary>The target's heading only, the world's up kept.</summary>
    LockToTargetWithWorldUp,
    /// <summary>The target's heading and pitch, without its roll.</summary>
    LockToTargetNoRoll,
    LockToTarget,
    WorldSpace,
    /// <summary>Behind the target as seen from where the camera is, at the offset's height and level distance: the camera swings round only as the target pulls it.</summary>
    SimpleFollowWithWorldUp,
}

/// <summary>How a <see cref="CameraFollowBody"/> damps the turning of its axes: per Euler angle, or as one turn with the yaw damping.</summary>
public enum AngularDampingMode { Euler, Quaternion }

/// <summary>
/// The body stage that follows: it keeps the camera at <see cref="FollowOffset"/> from the follow target, in
/// the axes <see cref="Binding"/> names, closing the gap along each of those axes by its own damping, and
/// damping the turning of the axes themselves by pitch, yaw and roll.
/// </summary>
public sealed class CameraFollowBody : CameraStage
{
    public BindingMode Binding = BindingMode.LockToTargetWithWorldUp;
    public AngularDampingMode AngularDamping = AngularDampingMode.Euler;
    public Vector3 FollowOffset = new(0f, 0f, -10f);
    public float XDamping = 1f;
    public float YDamping = 1f;
    public float ZDamping = 1f;
    public float PitchDamping;
    public float YawDamping;
    public float RollDamping;

    Transform? assignedTo;
    Quaternion assignedRotation = Quaternion.identity;
    Quaternion lastAxes = Quaternion.identity;

    /// <summary>Where the camera goes this frame, from <paramref name="previous"/>, its position last frame.</summary>
    internal Vector3 Place(Transform target, Vector3 previous, float time)
    {
        float elapsed = Step(time, out bool fresh);
        var wantedAxes = Axes(target, previous);
        var axes = fresh ? wantedAxes : Turn(lastAxes, wantedAxes, elapsed);
        lastAxes = axes;
        var wanted = target.position + axes * Offset();
        if (fresh) return wanted;
        var gap = Quaternion.Inverse(axes) * (wanted - previous);
        gap = new Vector3(gap.x * Damping.Factor(XDamping, elapsed), gap.y * Damping.Factor(YDamping, elapsed), gap.z * Damping.Factor(ZDamping, elapsed));
        return previous + axes * gap;
    }

    Vector3 Offset() => Binding == BindingMode.SimpleFollowWithWorldUp
        ? new Vector3(0f, FollowOffset.y, -new Vector2(FollowOffset.x, FollowOffset.z).magnitude)
        : FollowOffset;

    Quaternion Axes(Transform target, Vector3 previous)
    {
        if (assignedTo != target)
        {
            assignedTo = target;
            assignedRotation = target.rotation;
        }
        var euler = target.rotation.eulerAngles;
        switch (Binding)
        {
            case BindingMode.LockToTargetOnAssign: return assignedRotation;
            case BindingMode.LockToTargetWithWorldUp: return Quaternion.Euler(0f, euler.y, 0f);
            case BindingMode.LockToTargetNoRoll: return Quaternion.Euler(euler.x, euler.y, 0f);
            case BindingMode.LockToTarget: return target.rotation;
            case BindingMode.SimpleFollowWithWorldUp:
                var level = target.position - previous;
                level.y = 0f;
                return level.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(level) : lastAxes;
            default: return Quaternion.identity;
        }
    }

    Quaternion Turn(Quaternion from, Quaternion to, float elapsed)
    {
        if (Binding == BindingMode.SimpleFollowWithWorldUp) return to;
        if (AngularDamping == AngularDampingMode.Quaternion) return Quaternion.Slerp(from, to, Damping.Factor(YawDamping, elapsed));
        var a = from.eulerAngles;
        var b = to.eulerAngles;
        return Quaternion.Euler(
            Mathf.LerpAngle(a.x, b.x, Damping.Factor(PitchDamping, elapsed)),
            Mathf.LerpAngle(a.y, b.y, Damping.Factor(YawDamping, elapsed)),
            Mathf.LerpAngle(a.z, b.z, Damping.Factor(RollDamping, elapsed)));
    }

    internal override void Restart()
    {
        base.Restart();
        assignedTo = null;
    }
}
