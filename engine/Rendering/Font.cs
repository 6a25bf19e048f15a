namespace Engine.Rendering;

/// <summary>
/// One glyph of a baked font: where it sits in the atlas (pixels from the atlas's bottom-left), where
/// it goes relative to the pen (pixels right of it and down from the line's top) and how far the pen moves.
/// </summary>
public readonly record struct Glyph(int Codepoint, Rect AtlasRect, Vector2 Offset, float Advance);

/// <summary>The glyphs of a font baked at one pixel size into an atlas texture.</summary>
public sealed record FontAtlas(Texture2D Atlas, int PixelSize, IReadOnlyList<Glyph> Glyphs);

/// <summary>
/// A TrueType font baked at one pixel size for the printable ASCII and Latin-1 characters (and any
/// others asked for). Characters it lacks draw as '?'.
/// </summary>
public sealed class Font
{
    readonly Dictionary<int, Glyph> glyphs = [];
    Material? textMaterial;

    Font(string name, FontAtlas atlas)
    {
        this.name = name;
        texture = atlas.Atlas;
        fontSize = atlas.PixelSize;
        foreach (var glyph in atlas.Glyphs) glyphs.TryAdd(glyph.Codepoint, glyph);
        if (!glyphs.TryGetValue('?', out var question) && glyphs.Count > 0) question = glyphs.Values.First();
        Fallback = question;
    }

    public string name { get; }
    /// <summary>The pixel size the glyphs were baked at.</summary>
    public int fontSize { get; }
    public Texture2D texture { get; }
    public int lineHeight => fontSize;

    /// <summary>A material that draws this font's glyphs (shared by the text meshes using it).</summary>
    public Material material => textMaterial ??= new Material(Shader.TextShader) { name = name, mainTexture = texture };

    internal Glyph Fallback { get; }

    /// <param name="extraCodepoints">Characters beyond ASCII and Latin-1, such as "—" or "★".</param>
    public static Font FromTtf(byte[] ttf, int pixelSize, string name = "", IEnumerable<int>? extraCodepoints = null)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        if (pixelSize is < 4 or > 256) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Fonts bake at 4 to 256 pixels.");
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. (extraCodepoints ?? []).Where(c => c > 255).Distinct()];
        var atlas = RenderDevice.Backend.BakeFont(ttf, pixelSize, codepoints);
        if (atlas.Glyphs.Count == 0) throw new InvalidDataException($"Font '{name}' holds none of the characters asked for.");
        atlas.Atlas.name = name;
        return new Font(name, atlas);
    }

    public bool HasCharacter(char character) => glyphs.ContainsKey(character);

    internal Glyph GlyphOf(int codepoint) => glyphs.TryGetValue(codepoint, out var glyph) ? glyph : Fallback;
}
