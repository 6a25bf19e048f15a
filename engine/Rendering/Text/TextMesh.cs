namespace Engine.Rendering;

/// <summary>
/// Text in the world: builds a mesh of glyph quads (facing -Z) into its object's <see cref="MeshFilter"/>,
/// drawn by the object's <see cref="MeshRenderer"/>, both added when missing. Glyphs are rasterised at
/// <see cref="fontSize"/> pixels; at a <see cref="characterSize"/> of 1 an em of that many pixels is a
/// tenth of that size in world units tall. The mesh is rebuilt when a value changes (or when the glyph
/// atlas started again and moved the glyphs), never otherwise.
/// </summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The pixel size of a text whose <see cref="fontSize"/> is 0.</summary>
    public const int DefaultFontSize = 14;

    // Authored under their properties' names; the mesh is built from them when the object wakes.
    [Authored, TemplateName("text")] string content = "";
    Font? textFont;
    [Authored, TemplateName("fontSize")] int size;
    [Authored, TemplateName("characterSize")] float scale = 1f;
    [Authored, TemplateName("lineSpacing")] float spacing = 1f;
    [Authored, TemplateName("anchor")] TextAnchor textAnchor = TextAnchor.UpperLeft;
    [Authored, TemplateName("alignment")] TextAlignment textAlignment = TextAlignment.Left;
    [Authored, TemplateName("color")] Color textColour = Color.white;
    readonly List<Texture2D> pages = [];
    Material[] pageMaterials = [];
    Mesh? built;
    int builtGeneration;

    public string text { get => content; set { content = value ?? ""; Rebuild(); } }
    /// <summary>The typeface; null draws with the shipped <see cref="Font.Default"/>.</summary>
    public Font? font { get => textFont; set { textFont = value; Rebuild(); } }
    /// <summary>Pixel size to rasterise at; 0 uses <see cref="DefaultFontSize"/>.</summary>
    public int fontSize { get => size; set { size = Math.Max(0, value); Rebuild(); } }
    public float characterSize { get => scale; set { scale = value; Rebuild(); } }
    public float lineSpacing { get => spacing; set { spacing = value; Rebuild(); } }
    public TextAnchor anchor { get => textAnchor; set { textAnchor = value; Rebuild(); } }
    public TextAlignment alignment { get => textAlignment; set { textAlignment = value; Rebuild(); } }
    public Color color { get => textColour; set { textColour = value; Rebuild(); } }

    protected override void Awake() => Rebuild();

    protected override void LateUpdate()
    {
        if (built is not null && builtGeneration != GlyphAtlas.Generation) Rebuild();
    }

    void Rebuild()
    {
        if (gameObject is null) return;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        built ??= new Mesh(gameObject.name + " text");
        var usedFont = textFont ?? Font.Default;
        // A glyph fetched late in the build can start the atlas again and move the ones before it;
        // one more build then finds them all in the new generation.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            builtGeneration = GlyphAtlas.Generation;
            TextMeshLayout.Build(built, pages, content, usedFont, size > 0 ? size : DefaultFontSize, scale, spacing, textAnchor, textAlignment, textColour);
            if (builtGeneration == GlyphAtlas.Generation) break;
        }
        filter.sharedMesh = built;
        UsePageMaterials(renderer);
    }

    /// <summary>Draws each sub-mesh with its page's material, unless the renderer was given materials of its own.</summary>
    void UsePageMaterials(MeshRenderer renderer)
    {
        var current = renderer.sharedMaterials;
        if (current.Length != 0 && !current.AsSpan().SequenceEqual(pageMaterials)) return;
        pageMaterials = pages.Select(GlyphAtlas.TextMaterial).ToArray();
        renderer.sharedMaterials = pageMaterials;
    }
}
