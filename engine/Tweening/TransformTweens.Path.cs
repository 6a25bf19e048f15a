namespace Engine.Tweening;

public static partial class TransformTweens
{
    /// <summary>
    /// Moves the world position from where it is through <paramref name="waypoints"/> at an even speed, in
    /// straight lines or along a smooth curve. The waypoints are copied; the last is the end.
    /// </summary>
    public static PathTween DOPath(this Transform transform, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!Enum.IsDefined(pathType))
        {
            Log.Warning($"{pathType} is not a path type; the path is made of straight lines", transform);
            pathType = PathType.Linear;
        }
        return Make(transform, new PathTween(() => transform.position, value => transform.position = value, new PathTrack(waypoints, pathType), duration));
    }

    /// <summary>
    /// Turns the transform to face the world point <paramref name="towards"/>, as seen from where it is when the
    /// tween starts; with an axis constraint only that Euler angle changes (Y: it turns about the vertical and stays level).
    /// </summary>
    public static Tweener<Quaternion> DOLookAt(this Transform transform, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!Enum.IsDefined(axisConstraint))
        {
            Log.Warning($"{axisConstraint} is not an axis constraint; the tween turns freely", transform);
            axisConstraint = AxisConstraint.None;
        }
        Vector3 upwards = up ?? Vector3.up;
        var tween = new Tweener<Quaternion>(() => transform.rotation, value => transform.rotation = value, Quaternion.identity, duration, QuaternionTrack.Instance)
        {
            endFromStart = start => Facing(transform.position, start, towards, axisConstraint, upwards),
        };
        return Make(transform, tween);
    }

    static Quaternion Facing(Vector3 position, Quaternion start, Vector3 towards, AxisConstraint axis, Vector3 up)
    {
        Vector3 direction = towards - position;
        if (direction.sqrMagnitude == 0f) return start;
        Quaternion look = Quaternion.LookRotation(direction, up);
        if (axis == AxisConstraint.None) return look;
        // Euler angles are yaw (y) about the world's vertical, then pitch (x), then roll (z): taking only one
        // of the look's angles turns only about that axis.
        Vector3 looking = look.eulerAngles;
        Vector3 angles = start.eulerAngles;
        switch (axis)
        {
            case AxisConstraint.X:
                angles.x = looking.x;
                break;
            case AxisConstraint.Y:
                angles.y = looking.y;
                break;
            default:
                angles.z = looking.z;
                break;
        }
        return Quaternion.Euler(angles);
    }
}
