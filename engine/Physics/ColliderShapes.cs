using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A shape in the physics world that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex collider shape, placed in its body's frame.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a mesh collider; its mesh is already in the body's frame.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// Where a collider's object sits in the frame of the body that carries it: an offset and a turn
/// (no scale; the object's world scale is applied to the shape's size instead).
/// </summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Turn, Vector3 Scale)
{
    public static ShapeFrame Between(Transform body, Vector3 bodyOrigin, Transform colliderObject)
    {
        var inverse = Quaternion.Inverse(body.rotation);
        return new ShapeFrame(inverse * (colliderObject.position - bodyOrigin), inverse * colliderObject.rotation,
            colliderObject.lossyScale.Abs());
    }

    /// <summary>A point of the collider's object (in its unscaled local axes times its scale) in the body's frame.</summary>
    public Vector3 Place(Vector3 localPoint) => Offset + Turn * Vector3.Scale(localPoint, Scale);

    public ColliderShape Wrap(Collider collider, RigidBodyShape shape, Vector3 localCenter, Quaternion localTurn) =>
        new(collider, shape, Place(localCenter).ToJitter(), (Turn * localTurn).ToMatrix());
}

internal static class ShapeLookup
{
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Collider;
}
