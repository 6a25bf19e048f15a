namespace Engine.Rendering;

/// <summary>How a shader lights what it draws.</summary>
public enum ShaderLighting { Unlit, PerVertex, PerPixel }

/// <summary>
/// One of the built-in shaders, found by name. The device draws every lit shader with the same lit
/// program and every unlit one with the unlit program; the shader decides lighting, blending, queue.
/// A shader shipped as a fragment program (resources/Shaders/NAME.fs) is found by its name as well and
/// drawn with that program: through <see cref="Graphics.Blit(Texture, RenderTexture, Material, int)"/>
/// or as the material of a canvas graphic.
/// </summary>
public sealed partial class Shader
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    static readonly Dictionary<string, Shader> builtIn = new(StringComparer.Ordinal);

    public static readonly Shader Standard = Register("Standard", ShaderLighting.PerPixel, GeometryQueue, "ForwardBase");
    public static readonly Shader VertexLit = Register("VertexLit", ShaderLighting.PerVertex, GeometryQueue, "Vertex");
    public static readonly Shader UnlitColor = Register("Unlit/Color", ShaderLighting.Unlit, GeometryQueue, "Always");
    public static readonly Shader UnlitTexture = Register("Unlit/Texture", ShaderLighting.Unlit, GeometryQueue, "Always");
    public static readonly Shader UnlitTransparent = Register("Unlit/Transparent", ShaderLighting.Unlit, TransparentQueue, "Always", transparent: true);
    public static readonly Shader SpritesDefault = Register("Sprites/Default", ShaderLighting.Unlit, TransparentQueue, "Always", transparent: true, twoSided: true);
    public static readonly Shader TextShader = Register("GUI/Text Shader", ShaderLighting.Unlit, TransparentQueue, "Always", transparent: true, twoSided: true);
    public static readonly Shader SkyboxGradient = Register("Skybox/Gradient", ShaderLighting.Unlit, 1000, "Always");
    public static readonly Shader SkyboxColor = Register("Skybox/Color", ShaderLighting.Unlit, 1000, "Always");

    readonly Dictionary<string, string> tags;

    Shader(string name, ShaderLighting lighting, int renderQueue, bool transparent, bool twoSided, Dictionary<string, string> tags, string? program = null)
    {
        programSource = program;
        isTwoSided = twoSided;
        this.name = name;
        this.lighting = lighting;
        this.renderQueue = renderQueue;
        isTransparent = transparent;
        this.tags = tags;
    }

    public string name { get; }
    public ShaderLighting lighting { get; }
    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int renderQueue { get; }
    /// <summary>Blends over what is behind it and does not write depth.</summary>
    public bool isTransparent { get; }
    /// <summary>Draws both sides of its triangles (sprites and text seen from behind).</summary>
    public bool isTwoSided { get; }

    /// <summary>The fragment program of a shipped shader; null for the built-in ones.</summary>
    internal string? programSource { get; }

    /// <summary>The built-in or shipped shader of that exact name, or null.</summary>
    public static Shader? Find(string name) => builtIn.GetValueOrDefault(name) ?? FindShipped(name);

    /// <summary>A tag of the shader's pass ("LightMode", "RenderType"), or <paramref name="defaultValue"/>.</summary>
    public string GetTag(string tag, string defaultValue = "") => tags.GetValueOrDefault(tag, defaultValue);

    public override string ToString() => name;

    static Shader Register(string name, ShaderLighting lighting, int queue, string lightMode, bool transparent = false, bool twoSided = false)
    {
        var tags = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["LightMode"] = lightMode,
            ["RenderType"] = transparent ? "Transparent" : "Opaque",
        };
        var shader = new Shader(name, lighting, queue, transparent, twoSided, tags);
        builtIn.Add(name, shader);
        return shader;
    }
}
