namespace Engine.Rendering;

public abstract partial class Renderer
{
    MaterialPropertyBlock? block;
    Material[] blockMaterials = [];
    int blockMaterialsFrame = -1, blockMaterialsVersion = -1;

    public bool HasPropertyBlock() => block is { isEmpty: false };

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (block is null) into.Clear(); else into.CopyFrom(block);
    }

    /// <summary>Draws with a copy of the block's values over the materials; null or an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty) { block = null; return; }
        (block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    // Per frame drawn, the shared materials with the block written over private copies; the copies are
    // refreshed once a frame so changes to the shared materials still show.
    ReadOnlySpan<Material> WithPropertyBlock(Material[] materials)
    {
        if (block is null) return materials;
        if (blockMaterials.Length != materials.Length) blockMaterials = new Material[materials.Length];
        if (blockMaterialsFrame == SceneRenderer.FrameCount && blockMaterialsVersion == block.Version) return blockMaterials;
        for (int i = 0; i < materials.Length; i++)
        {
            if (blockMaterials[i] is null || blockMaterials[i].shader != materials[i].shader) blockMaterials[i] = new Material(materials[i]);
            else blockMaterials[i].CopyPropertiesFromMaterial(materials[i]);
            block.ApplyTo(blockMaterials[i]);
        }
        blockMaterialsFrame = SceneRenderer.FrameCount;
        blockMaterialsVersion = block.Version;
        return blockMaterials;
    }
}
