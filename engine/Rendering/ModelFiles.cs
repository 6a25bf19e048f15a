namespace Engine.Rendering;

/// <summary>
/// Meshes from model files (Wavefront OBJ, glTF and its binary form), read by the engine's own readers
/// without the render device, so headless runs read them as the window does.
/// </summary>
public static class ModelFiles
{
    static readonly string[] Formats = ["obj", "gltf", "glb"];

    /// <summary>Decodes a model file's bytes into one mesh, given its format (the extension without its dot).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a model of that format, or break a limit.</exception>
    public static Mesh Read(ReadOnlySpan<byte> file, string format, string name, ModelLimits? limits = null) =>
        ReadAsset(file, format, name, limits) switch
        {
            Model model => model.mesh,
            var mesh => (Mesh)mesh,
        };

    /// <summary>
    /// What loading a model asset gives: an OBJ file's <see cref="Mesh"/>, or a glTF file's <see cref="Model"/>
    /// (which a field wanting a mesh takes as its <see cref="Model.mesh"/>).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a model of that format, or break a limit.</exception>
    public static EngineObject ReadAsset(ReadOnlySpan<byte> file, string format, string name, ModelLimits? limits = null) => format switch
    {
        "obj" => ObjReader.Read(file, name, limits),
        "gltf" => GltfReader.ReadText(file, name, limits),
        "glb" => GltfReader.ReadBinary(file, name, limits),
        _ => throw new InvalidDataException($"'{format}' is not a model format"),
    };

    /// <summary>Reads a model file from disk; the mesh is named after the file.</summary>
    /// <exception cref="ArgumentException">The file is not of a model format.</exception>
    /// <exception cref="InvalidDataException">The file is not a model of its format, or breaks a limit.</exception>
    public static Mesh Load(string path, ModelLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string format = Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        if (!Formats.Contains(format))
            throw new ArgumentException($"'{Path.GetFileName(path)}' is not a model file this engine reads (.obj, .gltf, .glb).", nameof(path));
        if (!File.Exists(path)) throw new FileNotFoundException("The model file does not exist.", path);
        return Read(File.ReadAllBytes(path), format, Path.GetFileNameWithoutExtension(path), limits);
    }
}
