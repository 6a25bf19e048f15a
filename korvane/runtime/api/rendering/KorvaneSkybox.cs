/*
 * Reads and replaces the material of the object's Skybox component, where null is an accepted
 * value.
 */
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneSkybox : ComponentWrapper<Skybox>
{
    public KorvaneSkybox(KorvaneObject pObj) : base(pObj, addsMissing: false) { }

    public void SetMaterial(Material? material) => Wrapped.material = material;

    public Material? GetMaterial() => Wrapped.material;
}
