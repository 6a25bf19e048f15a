namespace Engine.Rendering;

/// <summary>
/// How large a model file's mesh may be. A model from a bundle is outside input: without these caps a
/// small file could list millions of vertices or one face with millions of corners and exhaust memory.
/// </summary>
public sealed record ModelLimits
{
    public static ModelLimits Default { get; } = new();

    /// <summary>Vertices of the decoded mesh; the default is what the device draws in one mesh.</summary>
    public int MaxVertices { get; init; } = 65_536;

    /// <summary>Triangles of the decoded mesh, over all its sub-meshes.</summary>
    public int MaxTriangles { get; init; } = 262_144;

    /// <summary>Entries of each list a file holds (positions, normals, texture coordinates), used or not.</summary>
    public int MaxRecords { get; init; } = 262_144;
}
