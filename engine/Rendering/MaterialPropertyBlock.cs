namespace Engine.Rendering;

/// <summary>
/// Material values that one renderer draws with over those of its shared materials, without copying or
/// changing the materials (so every renderer sharing them keeps drawing as before).
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Moves on with every change, so renderers know when to refresh what they draw with.</summary>
    internal int Version { get; private set; }

    public bool isEmpty => floats.Count + colours.Count + vectors.Count + textures.Count == 0;

    public void SetFloat(string name, float value) { floats[Checked(name)] = value; Version++; }
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetColor(string name, Color value) { colours[Checked(name)] = value; Version++; }
    public void SetVector(string name, Vector4 value) { vectors[Checked(name)] = value; Version++; }
    public void SetTexture(string name, Texture? value) { textures[Checked(name)] = value; Version++; }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public int GetInt(string name) => (int)GetFloat(name);
    public Color GetColor(string name) => colours.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colours.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void Clear()
    {
        floats.Clear();
        colours.Clear();
        vectors.Clear();
        textures.Clear();
        Version++;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        Replace(floats, source.floats);
        Replace(colours, source.colours);
        Replace(vectors, source.vectors);
        Replace(textures, source.textures);
        Version++;
    }

    /// <summary>Writes the block's values over the material's.</summary>
    internal void ApplyTo(Material material)
    {
        foreach (var (k, v) in floats) material.SetFloat(k, v);
        foreach (var (k, v) in colours) material.SetColor(k, v);
        foreach (var (k, v) in vectors) material.SetVector(k, v);
        foreach (var (k, v) in textures) material.SetTexture(k, v);
    }

    static string Checked(string name) => string.IsNullOrEmpty(name) ? throw new ArgumentException("A property needs a name.", nameof(name)) : name;

    static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var (k, v) in from) into[k] = v;
    }
}
