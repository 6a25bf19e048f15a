namespace Engine;

/// <summary>
/// The pose: local position, rotation and scale relative to the parent are the stored truth; world
/// values are derived through the parents and cached until something above or here changes.
/// Rotations are kept normalised, so scripts that build quaternions by hand cannot skew the object.
/// </summary>
public partial class Transform
{
    Vector3 localPositionField;
    Quaternion localRotationField = Quaternion.identity;
    Vector3 localScaleField = Vector3.one;

    // Cached world pose; when stale here it is stale in every descendant too, which lets marking stop early.
    bool worldStale = true;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    public Vector3 localPosition
    {
        get => localPositionField;
        set
        {
            localPositionField = value;
            MarkWorldPoseChanged();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set
        {
            localRotationField = value.normalized;
            MarkWorldPoseChanged();
        }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set
        {
            localScaleField = value;
            MarkWorldPoseChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationField.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => LocalToWorld.GetPosition();
        set => localPosition = parentField is null ? value : parentField.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get
        {
            RefreshWorldPose();
            return worldRotation;
        }
        set => localRotation = parentField is null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// The world scale along the object's own axes. Under a rotated parent with uneven scale the true
    /// scale is skewed and no three numbers describe it; this is the closest fit.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var world = LocalToWorld;
            var turn = rotation;
            return new Vector3(
                Vector3.Dot(turn * Vector3.right, world.MultiplyVector(Vector3.right)),
                Vector3.Dot(turn * Vector3.up, world.MultiplyVector(Vector3.up)),
                Vector3.Dot(turn * Vector3.forward, world.MultiplyVector(Vector3.forward)));
        }
    }

    /// <summary>The blue axis in world space; setting it turns the object to face that way.</summary>
    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Matrix4x4 localToWorldMatrix => LocalToWorld;

    public Matrix4x4 worldToLocalMatrix => LocalToWorld.inverse;

    public Vector3 TransformPoint(Vector3 point) => LocalToWorld.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>Turns a direction from local to world space; scale does not change it.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => Turn(Quaternion.Euler(eulers), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self) => Turn(Quaternion.AngleAxis(angle, axis), relativeTo);

    void Turn(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self) localRotation = localRotationField * turn;
        else rotation = turn * rotation;
    }

    /// <summary>Swings the object about a world-space axis through <paramref name="point"/>, turning it as it goes.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        position = point + turn * (position - point);
        rotation = turn * rotation;
    }

    /// <summary>Turns the forward axis towards <paramref name="worldPosition"/>; nothing happens when already there.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.sqrMagnitude > 0f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshWorldPose();
            return localToWorld;
        }
    }

    void RefreshWorldPose()
    {
        if (!worldStale) return;
        var local = Matrix4x4.TRS(localPositionField, localRotationField, localScaleField);
        if (parentField is null)
        {
            localToWorld = local;
            worldRotation = localRotationField;
        }
        else
        {
            localToWorld = parentField.LocalToWorld * local;
            worldRotation = (parentField.rotation * localRotationField).normalized;
        }
        worldStale = false;
    }

    void MarkWorldPoseChanged()
    {
        if (worldStale) return;
        worldStale = true;
        foreach (var child in children) child.MarkWorldPoseChanged();
    }

    readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    WorldPose CaptureWorldPose() => new(position, rotation, lossyScale);

    /// <summary>After a re-parent: puts the object back where it was in the world, its scale as near as the new parent allows.</summary>
    void RestoreWorldPose(WorldPose pose)
    {
        var parentScale = parentField?.lossyScale ?? Vector3.one;
        localScaleField = new Vector3(Divide(pose.Scale.x, parentScale.x, localScaleField.x),
            Divide(pose.Scale.y, parentScale.y, localScaleField.y), Divide(pose.Scale.z, parentScale.z, localScaleField.z));
        rotation = pose.Rotation;
        position = pose.Position;
    }

    /// <summary>Under a parent scaled to 0 on an axis no local scale restores the world scale; keep the current one.</summary>
    static float Divide(float world, float parentScale, float fallback) => parentScale == 0f ? fallback : world / parentScale;

    /// <summary>Sets the local pose of a detached copy so that under <paramref name="futureParent"/> it lands at the given world pose.</summary>
    internal void SetLocalPoseFromWorld(Vector3 worldPosition, Quaternion worldRotation, Transform? futureParent)
    {
        localPosition = futureParent is null ? worldPosition : futureParent.InverseTransformPoint(worldPosition);
        localRotation = futureParent is null ? worldRotation : Quaternion.Inverse(futureParent.rotation) * worldRotation;
    }

    internal void CopyLocalPoseFrom(Transform source)
    {
        localPositionField = source.localPositionField;
        localRotationField = source.localRotationField;
        localScaleField = source.localScaleField;
        MarkWorldPoseChanged();
    }
}
