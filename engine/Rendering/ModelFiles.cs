namespace Engine.Rendering;

/// <summary>Meshes from model files (Wavefront OBJ, glTF and its binary form), read by the render device.</summary>
public static class ModelFiles
{
    static readonly string[] Extensions = [".obj", ".gltf", ".glb"];

    public static IReadOnlyList<Mesh> LoadMeshes(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
            throw new ArgumentException($"'{Path.GetFileName(path)}' is not a model file this engine reads (.obj, .gltf, .glb).", nameof(path));
        if (!File.Exists(path)) throw new FileNotFoundException("The model file does not exist.", path);
        return RenderDevice.Backend.LoadMeshes(path);
    }
}
