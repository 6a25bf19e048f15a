namespace Engine.Rendering;

public sealed partial class Shader
{
    const string ShippedFolder = "Shaders", ProgramExtension = ".fs";

    static readonly Dictionary<string, Shader?> shipped = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Texture?> globalTextures = new(StringComparer.Ordinal);
    static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);

    static Shader() => ProcessState.Register(typeof(Shader), () =>
    {
        shipped.Clear();
        globalTextures.Clear();
        globalKeywords.Clear();
    });

    /// <summary>Sets the texture every shader program that declares a sampler of this name reads, unless its material sets its own.</summary>
    public static void SetGlobalTexture(string name, Texture? texture) => globalTextures[name] = texture;

    public static Texture? GetGlobalTexture(string name) => globalTextures.GetValueOrDefault(name);

    /// <summary>Turns a keyword on for every material: a shipped program is compiled with it defined.</summary>
    public static void EnableKeyword(string keyword) => globalKeywords.Add(keyword);

    public static void DisableKeyword(string keyword) => globalKeywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    internal static IReadOnlyDictionary<string, Texture?> GlobalTextures => globalTextures;
    internal static IReadOnlySet<string> GlobalKeywords => globalKeywords;

    /// <summary>
    /// A shipped program by name ("Hidden/Name" is resources/Shaders/Hidden/Name.fs), read once. Names come
    /// from scripts too, so only plain path segments are looked up: nothing can reach outside the folder.
    /// </summary>
    static Shader? FindShipped(string name)
    {
        if (!IsPlainName(name)) return null;
        lock (shipped)
        {
            if (shipped.TryGetValue(name, out var known)) return known;
            string? path = Content.ShippedFiles.Find(Path.Combine([ShippedFolder, .. name.Split('/')]) + ProgramExtension);
            var shader = path is null ? null : new Shader(name, ShaderLighting.Unlit, TransparentQueue, transparent: true, twoSided: true,
                new Dictionary<string, string>(StringComparer.Ordinal) { ["LightMode"] = "Always", ["RenderType"] = "Transparent" },
                File.ReadAllText(path));
            shipped[name] = shader;
            return shader;
        }
    }

    static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name.Split('/').All(segment =>
            segment.Length > 0 && segment[0] != '.' && segment.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'));
}
