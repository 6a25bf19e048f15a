/*
 * Gives scripts the bounds of the object's mesh renderer, read anew on each call.
 */
using Engine;
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneMeshRenderer : ComponentWrapper<MeshRenderer>
{
    public KorvaneMeshRenderer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Bounds GetBounds() => Wrapped.bounds;
}
