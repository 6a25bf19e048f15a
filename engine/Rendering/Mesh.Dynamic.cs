namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Takes over whole geometry that the engine rebuilds every frame (particles, lines, trails) without copies
    /// or checks: the caller keeps the arrays consistent, one sub-mesh of triangles over the given vertices.
    /// </summary>
    internal void ReplaceGeometry(Vector3[] newPositions, Vector2[] newUvs, Color[] newColours, int[] indices, Bounds newBounds)
    {
        positions = newPositions;
        vertexNormals = [];
        texCoords = newUvs;
        vertexColours = newColours;
        subMeshes.Clear();
        subMeshes.Add(indices);
        localBounds = newBounds;
        MarkChanged();
    }
}
