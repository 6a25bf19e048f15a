using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> from end to end (caps included, never
/// less than the diameter) along the axis <see cref="direction"/> picks (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] Vector3 centerField;
    [Authored] float radiusField = 0.5f;
    [Authored] float heightField = 2f;
    [Authored] int directionField = 1;

    public Vector3 center
    {
        get => centerField;
        set
        {
            centerField = CheckCenter(value);
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusField;
        set
        {
            radiusField = CheckSize(value, nameof(radius));
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightField;
        set
        {
            heightField = CheckSize(value, nameof(height));
            ShapeChanged();
        }
    }

    public int direction
    {
        get => directionField;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(direction), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            directionField = value;
            ShapeChanged();
        }
    }

    /// <summary>The unit axis in the object's local space.</summary>
    internal Vector3 LocalAxis => directionField switch { 0 => Vector3.right, 2 => Vector3.forward, _ => Vector3.up };

    internal override void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into)
    {
        var axis = LocalAxis;
        // Along its axis the capsule takes that axis's scale; across it, the larger of the other two.
        float along = Vector3.Dot(frame.Scale, axis);
        var across = frame.Scale - axis * along;
        float acrossScale = Math.Max(across.x, Math.Max(across.y, across.z));
        float r = Math.Max(radiusField * acrossScale, MinimumExtent);
        float length = Math.Max(heightField * along - 2f * r, 0f);
        var toAxis = Quaternion.FromToRotation(Vector3.up, axis);
        into.Add(frame.Wrap(this, new CapsuleShape(r, length), centerField, toAxis));
    }
}
