using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>The object's capsule collider; <see cref="IsValid"/> adds one when asked. Its height and axis stay as authored.</summary>
public sealed class KorvaneCapsuleCollider : ComponentWrapper<CapsuleCollider>
{
    public KorvaneCapsuleCollider(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Vector3 GetCenter() => Wrapped.center;

    public void SetCenter(Vector3 position) => Wrapped.center = position;

    public float GetRadius() => Wrapped.radius;

    public void SetRadius(float radius) => Wrapped.radius = radius;
}
