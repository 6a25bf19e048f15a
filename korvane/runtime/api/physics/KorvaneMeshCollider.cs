using Engine.Physics;
using Engine.Rendering;

namespace Korvane.API;

/// <summary>The object's mesh collider; <see cref="IsValid"/> adds one when asked.</summary>
public sealed class KorvaneMeshCollider : ComponentWrapper<MeshCollider>
{
    public KorvaneMeshCollider(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Mesh? GetMesh() => Wrapped.sharedMesh;

    public void SetSharedMesh(Mesh? mesh) => Wrapped.sharedMesh = mesh;
}
