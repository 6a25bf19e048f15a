namespace Engine.Rendering;

/// <summary>
/// A shader with its property values. The lit and unlit programs read the colour "_Color", the
/// texture "_MainTex" with its scale and offset; other properties are kept for scripts and for
/// shaders that read them. It is an asset: renderers and their copies share one until a script asks a
/// renderer for its own.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader materialShader;
    int customQueue = -1;

    record struct TextureSlot(Texture? Texture, Vector2 Scale, Vector2 Offset);

    public Material(Shader shader)
    {
        materialShader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
        colours[ColorProperty] = Color.white;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        materialShader = source.materialShader;
        CopyPropertiesFromMaterial(source);
        name = source.name;
    }

    public Shader shader
    {
        get => materialShader;
        set => materialShader = value ?? throw new ArgumentNullException(nameof(shader));
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>The queue this material draws in: its own when set (not -1), else the shader's.</summary>
    public int renderQueue
    {
        get => customQueue >= 0 ? customQueue : materialShader.renderQueue;
        set
        {
            if (value is < -1 or > 5000)
                throw new ArgumentOutOfRangeException(nameof(renderQueue), value, "A render queue is -1 (the shader's) or 0 to 5000.");
            customQueue = value;
        }
    }

    /// <summary>Drawn over what is behind it: a transparent shader or a queue past alpha-tested geometry.</summary>
    public bool isTransparent => renderQueue > Shader.AlphaTestQueue || (customQueue < 0 && materialShader.isTransparent);

    public string[] shaderKeywords
    {
        get => keywords.Order(StringComparer.Ordinal).ToArray();
        set
        {
            keywords.Clear();
            foreach (var keyword in value) keywords.Add(keyword);
        }
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || colours.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property);

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.GetValueOrDefault(property);
    public void SetInt(string property, int value) => floats[property] = value;
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value) => colours[property] = value;
    public Color GetColor(string property) => colours.GetValueOrDefault(property);

    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? value) => textures[property] = Slot(property) with { Texture = value };
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var slot) ? slot.Texture : null;

    public void SetTextureScale(string property, Vector2 scale) => textures[property] = Slot(property) with { Scale = scale };
    public Vector2 GetTextureScale(string property) => Slot(property).Scale;
    public void SetTextureOffset(string property, Vector2 offset) => textures[property] = Slot(property) with { Offset = offset };
    public Vector2 GetTextureOffset(string property) => Slot(property).Offset;

    /// <summary>A tag of the material's shader, as the shader defines it.</summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "") => materialShader.GetTag(tag, defaultValue);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Replace(floats, source.floats);
        Replace(colours, source.colours);
        Replace(vectors, source.vectors);
        Replace(textures, source.textures);
        keywords.Clear();
        keywords.UnionWith(source.keywords);
        customQueue = source.customQueue;
    }

    public override string ToString() => $"{name} ({materialShader.name})";

    // What a template writes back, without copies.
    internal IReadOnlyDictionary<string, float> FloatProperties => floats;
    internal IReadOnlyDictionary<string, Color> ColorProperties => colours;
    internal IReadOnlyDictionary<string, Vector4> VectorProperties => vectors;
    internal IEnumerable<string> TextureProperties => textures.Keys;
    /// <summary>The queue set on the material itself, or -1 when it draws in its shader's.</summary>
    internal int OwnRenderQueue => customQueue;

    TextureSlot Slot(string property) =>
        textures.TryGetValue(property, out var slot) ? slot : new TextureSlot(null, new Vector2(1, 1), Vector2.zero);

    static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var (key, value) in from) into[key] = value;
    }
}
