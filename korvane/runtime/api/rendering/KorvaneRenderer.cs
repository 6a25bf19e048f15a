using Engine.Rendering;

namespace Korvane.API;

/// <summary>
/// Any renderer of the object: visibility, enabling, materials by 1-based index and one property block made on
/// first use and reused. The material members test for the renderer themselves and warn instead of failing.
/// </summary>
public sealed class KorvaneRenderer : ComponentWrapper<Renderer>
{
    const string NoRenderer = "Renderer is null.";
    const string OutOfBounds = "Target material index is out of bounds.";
    const string OutOfBoundsFirst = "Target material index is out of bounds. Setting first mat instead.";

    MaterialPropertyBlock? block;

    public KorvaneRenderer(KorvaneObject pObj) : base(pObj, addsMissing: false) { }

    public bool IsVisible() => Wrapped.isVisible;

    public bool IsEnabled() => Wrapped.enabled;

    public void SetEnabled(bool state) => Wrapped.enabled = state;

    /// <summary>The wrapper's one block, filled from the renderer's current overrides.</summary>
    public MaterialPropertyBlock GetPropertyBlock()
    {
        block ??= new MaterialPropertyBlock();
        Wrapped.GetPropertyBlock(block);
        return block;
    }

    public void SetPropertyBlock(MaterialPropertyBlock? propertyBlock) => Wrapped.SetPropertyBlock(propertyBlock);

    public void SetMaterial(Material material, int index) => Replace(material, index, own: true);

    public Material? GetMaterial(int index) => Read(index, own: true);

    public void SetSharedMaterial(Material material, int index) => Replace(material, index, own: false);

    public Material? GetSharedMaterial(int index) => Read(index, own: false);

    void Replace(Material material, int index, bool own)
    {
        if (Present is not { } renderer) { Engine.Log.Warning(NoRenderer); return; }
        int at = KorvaneEnvironment.FixIndex(index);
        var list = own ? renderer.materials : renderer.sharedMaterials;
        if (at >= list.Length) { Engine.Log.Warning(OutOfBounds); return; }
        list[at] = material;
        if (own) renderer.materials = list; else renderer.sharedMaterials = list;
    }

    // Past the end the first material of the same list answers; a renderer without materials answers nil.
    Material? Read(int index, bool own)
    {
        if (Present is not { } renderer) { Engine.Log.Warning(NoRenderer); return null; }
        int at = KorvaneEnvironment.FixIndex(index);
        var list = own ? renderer.materials : renderer.sharedMaterials;
        if (at < list.Length) return list[at];
        Engine.Log.Warning(OutOfBoundsFirst);
        return list.Length > 0 ? list[0] : null;
    }

    internal override void Dispose()
    {
        base.Dispose();
        block = null;
    }
}
