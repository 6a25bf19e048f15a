/*
 * Keeps a box's center and size and turns them into one Jitter shape in BuildShapes; each setter
 * checks its value, stores it, then calls ShapeChanged.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="center"/>, along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] Vector3 centerField;
    [Authored] Vector3 sizeField = Vector3.one;

    public Vector3 center
    {
        get => centerField;
        set
        {
            centerField = CheckCenter(value);
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => sizeField;
        set
        {
            JitterMath.CheckFinite(value, nameof(size));
            sizeField = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into)
    {
        // Negative sizes count by magnitude: size (-2, 1, 0) at scale (3, 1, 1) gives (6, 1, 0),
        // whose flat z side then becomes MinimumExtent.
        var extent = Vector3.Scale(sizeField.Abs(), frame.Scale);
        var box = new BoxShape(Math.Max(extent.x, MinimumExtent), Math.Max(extent.y, MinimumExtent), Math.Max(extent.z, MinimumExtent));
        into.Add(frame.Wrap(this, box, centerField, Quaternion.identity));
    }
}
