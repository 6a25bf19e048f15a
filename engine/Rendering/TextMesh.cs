using Engine.Content.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Text in the world: builds a mesh of glyph quads (facing -Z) into its object's <see cref="MeshFilter"/>,
/// drawn by the object's <see cref="MeshRenderer"/>, both added when missing. At a
/// <see cref="characterSize"/> of 1, a line of <see cref="fontSize"/> pixels is a tenth of that size in
/// world units tall. The mesh is rebuilt when a value changes, never per frame.
/// </summary>
public sealed class TextMesh : Behaviour
{
    // Authored under their properties' names; the mesh is built from them when the object wakes.
    [Authored, TemplateName("text")] string content = "";
    Font? textFont;
    [Authored, TemplateName("fontSize")] int size;
    [Authored, TemplateName("characterSize")] float scale = 1f;
    [Authored, TemplateName("lineSpacing")] float spacing = 1f;
    [Authored, TemplateName("anchor")] TextAnchor textAnchor = TextAnchor.UpperLeft;
    [Authored, TemplateName("alignment")] TextAlignment textAlignment = TextAlignment.Left;
    [Authored, TemplateName("color")] Color textColour = Color.white;
    Mesh? built;

    public string text { get => content; set { content = value ?? ""; Rebuild(); } }
    public Font? font { get => textFont; set { textFont = value; Rebuild(); } }
    /// <summary>Pixel size to draw at; 0 uses the font's own.</summary>
    public int fontSize { get => size; set { size = Math.Max(0, value); Rebuild(); } }
    public float characterSize { get => scale; set { scale = value; Rebuild(); } }
    public float lineSpacing { get => spacing; set { spacing = value; Rebuild(); } }
    public TextAnchor anchor { get => textAnchor; set { textAnchor = value; Rebuild(); } }
    public TextAlignment alignment { get => textAlignment; set { textAlignment = value; Rebuild(); } }
    public Color color { get => textColour; set { textColour = value; Rebuild(); } }

    protected override void Awake() => Rebuild();

    void Rebuild()
    {
        if (gameObject is null) return;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (textFont is null)
        {
            filter.sharedMesh = null;
            return;
        }
        if (renderer.sharedMaterial is null) renderer.sharedMaterial = textFont.material;
        built ??= new Mesh(gameObject.name + " text");
        TextLayout.Build(built, content, textFont, size > 0 ? size : textFont.fontSize, scale, spacing, textAnchor, textAlignment, textColour);
        filter.sharedMesh = built;
    }
}
