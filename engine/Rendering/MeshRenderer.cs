/*
 * Turns the filter's mesh into one draw item per sub-mesh that has a material; bounds and drawing
 * both read sharedMesh, because reading mesh would give the object its own copy.
 */
namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, each sub-mesh with the material of its index.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            return mesh is null ? new Bounds(transform.position, Vector3.zero) : WorldBounds.Of(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    internal override void CollectDraws(List<DrawItem> into)
    {
        var mesh = Filter?.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var materials = MaterialsForDrawing;
        var model = transform.localToWorldMatrix;
        // With 3 sub-meshes and 2 materials, only sub-meshes 0 and 1 are drawn.
        int count = Math.Min(materials.Length, mesh.subMeshCount);
        for (int i = 0; i < count; i++)
            into.Add(new DrawItem { Renderer = this, Mesh = mesh, SubMesh = i, Material = materials[i], Model = model, Tint = Color.white });
    }

    /// <summary>
    /// Searches again while none is cached or the cached one is destroyed, so a filter added later
    /// is found.
    /// </summary>
    MeshFilter? Filter => filter is not null && !filter.IsDestroyed ? filter : filter = GetComponent<MeshFilter>();
}
