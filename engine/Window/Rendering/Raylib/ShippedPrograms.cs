using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Engine.Rendering.Raylib;

/// <summary>
/// The shipped fragment programs, compiled over raylib's default vertex stage once per set of keywords
/// (each keyword defined as a macro, the way a material's keywords pick a variant), and their
/// properties bound before a draw: the material's floats, colours, vectors and textures, then for every
/// sampler the material leaves unset the global texture of that name.
/// </summary>
internal sealed class ShippedPrograms : IDisposable
{
    public const string PassUniform = "_Pass", ScreenSizeUniform = "_ScreenSize", MainTexelSizeUniform = "_MainTex_TexelSize";

    sealed class Program(RShader shader)
    {
        public readonly RShader Shader = shader;
        readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            if (!locations.TryGetValue(name, out int location))
                locations[name] = location = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            return location;
        }
    }

    readonly Dictionary<(Shader Shader, string Keywords), Program?> programs = [];

    /// <summary>
    /// Begins drawing with the program of the material's shader and keywords, its properties set; false
    /// (and nothing begun) when it did not compile. End with <see cref="Raylib_cs.Raylib.EndShaderMode"/>.
    /// </summary>
    /// <remarks>Samplers are bound after the program is made current: making it current draws what was batched and unbinds them.</remarks>
    public bool Begin(Material material, Texture mainTexture, int pass, int screenWidth, int screenHeight)
    {
        if (Compiled(material) is not { } program) return false;
        var shader = program.Shader;
        Raylib_cs.Raylib.BeginShaderMode(shader);
        SetInt(program, PassUniform, pass);
        SetVector(program, ScreenSizeUniform, new System.Numerics.Vector4(screenWidth, screenHeight, 0f, 0f), ShaderUniformDataType.Vec2);
        SetVector(program, MainTexelSizeUniform, new System.Numerics.Vector4(1f / mainTexture.width, 1f / mainTexture.height, mainTexture.width, mainTexture.height), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.FloatProperties)
            if (program.Location(name) is >= 0 and var at) Raylib_cs.Raylib.SetShaderValue(shader, at, value, ShaderUniformDataType.Float);
        foreach (var (name, value) in material.ColorProperties)
            SetVector(program, name, new System.Numerics.Vector4(value.r, value.g, value.b, value.a), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.VectorProperties)
            SetVector(program, name, new System.Numerics.Vector4(value.x, value.y, value.z, value.w), ShaderUniformDataType.Vec4);
        foreach (var name in material.TextureProperties)
            if (material.GetTexture(name) is { } texture) SetTexture(program, name, texture);
        foreach (var (name, texture) in Shader.GlobalTextures)
            if (texture is not null && material.GetTexture(name) is null) SetTexture(program, name, texture);
        return true;
    }

    public void Dispose()
    {
        foreach (var program in programs.Values)
            if (program is not null) Raylib_cs.Raylib.UnloadShader(program.Shader);
        programs.Clear();
    }

    Program? Compiled(Material material)
    {
        var keywords = material.shaderKeywords.Union(Shader.GlobalKeywords).Order(StringComparer.Ordinal).ToArray();
        var key = (material.shader, string.Join(' ', keywords));
        if (programs.TryGetValue(key, out var known)) return known;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, WithDefines(material.shader.programSource!, keywords));
        Program? program = Raylib_cs.Raylib.IsShaderValid(shader) ? new Program(shader) : null;
        if (program is null) Log.Error($"The shader program '{material.shader.name}' did not compile on this device; what it draws is left out.");
        programs[key] = program;
        return program;
    }

    /// <summary>The source with one #define per keyword, after its #version line (which must stay first).</summary>
    static string WithDefines(string source, string[] keywords)
    {
        if (keywords.Length == 0) return source;
        string defines = string.Concat(keywords.Where(IsMacroName).Select(keyword => $"#define {keyword}\n"));
        int lineEnd = source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return lineEnd > 0 ? source[..lineEnd] + defines + source[lineEnd..] : defines + source;
    }

    static bool IsMacroName(string keyword) =>
        keyword.Length > 0 && !char.IsAsciiDigit(keyword[0]) && keyword.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    static void SetInt(Program program, string name, int value)
    {
        if (program.Location(name) is >= 0 and var at) Raylib_cs.Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Int);
    }

    static void SetVector(Program program, string name, System.Numerics.Vector4 value, ShaderUniformDataType type)
    {
        if (program.Location(name) is not (>= 0 and var at)) return;
        if (type == ShaderUniformDataType.Vec2) Raylib_cs.Raylib.SetShaderValue(program.Shader, at, new System.Numerics.Vector2(value.X, value.Y), type);
        else Raylib_cs.Raylib.SetShaderValue(program.Shader, at, value, type);
    }

    static void SetTexture(Program program, string name, Texture texture)
    {
        if (program.Location(name) is >= 0 and var at) Raylib_cs.Raylib.SetShaderValueTexture(program.Shader, at, RaylibTextures.Of(texture));
    }
}
