namespace Engine.Rendering.Raylib;

/// <summary>
/// Reads model files through raylib and copies their meshes into engine meshes. raylib's space is
/// right-handed with texture rows top first; the engine's is left-handed with rows bottom first, so
/// Z is negated, triangles are wound the other way round and V is turned over.
/// </summary>
internal static unsafe class RaylibModels
{
    public static IReadOnlyList<Mesh> LoadMeshes(string path)
    {
        var model = Raylib_cs.Raylib.LoadModel(path);
        try
        {
            if (!Raylib_cs.Raylib.IsModelValid(model) || model.MeshCount == 0)
                throw new InvalidDataException($"'{Path.GetFileName(path)}' holds no mesh the device could read.");
            var meshes = new Mesh[model.MeshCount];
            for (int i = 0; i < model.MeshCount; i++)
                meshes[i] = Copy(model.Meshes[i], $"{Path.GetFileNameWithoutExtension(path)} {i}");
            return meshes;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadModel(model);
        }
    }

    static Mesh Copy(Raylib_cs.Mesh source, string name)
    {
        int count = source.VertexCount;
        var positions = new Vector3[count];
        var normals = source.Normals is null ? [] : new Vector3[count];
        var uvs = source.TexCoords is null ? [] : new Vector2[count];
        for (int v = 0; v < count; v++)
        {
            positions[v] = new Vector3(source.Vertices[3 * v], source.Vertices[3 * v + 1], -source.Vertices[3 * v + 2]);
            if (source.Normals is not null)
                normals[v] = new Vector3(source.Normals[3 * v], source.Normals[3 * v + 1], -source.Normals[3 * v + 2]);
            if (source.TexCoords is not null)
                uvs[v] = new Vector2(source.TexCoords[2 * v], 1f - source.TexCoords[2 * v + 1]);
        }
        int corners = source.TriangleCount * 3;
        var triangles = new int[corners];
        for (int t = 0; t < corners; t += 3)
        {
            int Corner(int k) => source.Indices is null ? t + k : source.Indices[t + k];
            triangles[t] = Corner(0);
            triangles[t + 1] = Corner(2);
            triangles[t + 2] = Corner(1);
        }
        var mesh = new Mesh(name) { vertices = positions };
        mesh.uv = uvs;
        mesh.triangles = triangles;
        if (normals.Length > 0) mesh.normals = normals;
        else mesh.RecalculateNormals();
        return mesh;
    }
}
