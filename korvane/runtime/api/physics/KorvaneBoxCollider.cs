using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>The object's box collider; <see cref="IsValid"/> adds one when asked. Sizes and centre are in the object's local space.</summary>
public sealed class KorvaneBoxCollider : ComponentWrapper<BoxCollider>
{
    public KorvaneBoxCollider(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    /// <summary>The full size, not half extents.</summary>
    public Vector3 GetSize() => Wrapped.size;

    public void SetSize(Vector3 target) => Wrapped.size = target;

    public Vector3 GetCenter() => Wrapped.center;

    public void SetCenter(Vector3 target) => Wrapped.center = target;
}
