/*
 * Supplies one Jitter sphere to the body that carries this collider: the setters check and store a
 * value before calling ShapeChanged, and BuildShapes reads the stored fields afresh on each
 * rebuild.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; an unevenly scaled object gives it its largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] Vector3 centerField;
    [Authored] float radiusField = 0.5f;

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

    internal override void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into)
    {
        float scale = Math.Max(frame.Scale.x, Math.Max(frame.Scale.y, frame.Scale.z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; a product below MinimumExtent is raised to it.
        // The centre goes to Wrap unscaled.
        into.Add(frame.Wrap(this, new SphereShape(Math.Max(radiusField * scale, MinimumExtent)), centerField, Quaternion.identity));
    }
}
