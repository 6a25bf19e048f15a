/*
 * Builds a text mesh from a font whose glyphs all lie on one texture, so a single triangle list is
 * enough. Build measures every line, places the block around the origin by its anchor, then walks
 * a pen through the characters and replaces the mesh's contents.
 */
namespace Engine.Rendering;

/// <summary>Lays text out as one quad per visible glyph, line under line, placed by anchor and alignment.</summary>
internal static class TextLayout
{
    public static void Build(Mesh into, string text, Font font, int pixelSize, float characterSize, float lineSpacing,
        TextAnchor anchor, TextAlignment alignment, Color colour)
    {
        // Scales from the size the font was made at to the size asked for: characterSize 1 and 28
        // pixels with a 14-pixel font give 0.2 units per atlas pixel.
        float unit = characterSize * pixelSize / (10f * font.fontSize); // world units per atlas pixel
        float lineHeight = font.lineHeight * unit;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        var widths = lines.Select(line => line.Sum(c => font.GlyphOf(c).Advance) * unit).ToArray();
        float blockWidth = widths.DefaultIfEmpty(0f).Max();
        float blockHeight = lines.Length * lineHeight * lineSpacing;

        // Anchors are numbered row by row, three to a row. LowerCenter is 7, so column 1 and row
        // 2: the block is shifted left by half its width and raised by its full height, which puts
        // its bottom edge on the origin.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float left = -blockWidth * column / 2f;
        float top = blockHeight * row / 2f;

        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        float atlasWidth = font.texture.width, atlasHeight = font.texture.height;
        for (int l = 0; l < lines.Length; l++)
        {
            float penX = left + (blockWidth - widths[l]) * (int)alignment / 2f;
            float lineTop = top - l * lineHeight * lineSpacing;
            foreach (char c in lines[l])
            {
                var glyph = font.GlyphOf(c);
                var r = glyph.AtlasRect;
                // Whitespace is skipped even if the font has a rectangle for it; the pen still
                // advances below.
                if (r.width > 0 && r.height > 0 && !char.IsWhiteSpace(c))
                {
                    // Glyph offsets count downwards from the top of the line while world Y points
                    // up, hence the subtraction.
                    float x0 = penX + glyph.Offset.x * unit, y1 = lineTop - glyph.Offset.y * unit;
                    float x1 = x0 + r.width * unit, y0 = y1 - r.height * unit;
                    int first = positions.Count;
                    positions.AddRange([new(x0, y0, 0f), new(x1, y0, 0f), new(x1, y1, 0f), new(x0, y1, 0f)]);
                    uvs.AddRange([new(r.xMin / atlasWidth, r.yMin / atlasHeight), new(r.xMax / atlasWidth, r.yMin / atlasHeight),
                        new(r.xMax / atlasWidth, r.yMax / atlasHeight), new(r.xMin / atlasWidth, r.yMax / atlasHeight)]);
                    // Clockwise seen from -Z, the side the text faces.
                    triangles.AddRange([first, first + 3, first + 2, first, first + 2, first + 1]);
                }
                penX += glyph.Advance * unit;
            }
        }
        into.Clear();
        into.vertices = positions.ToArray();
        into.uv = uvs.ToArray();
        into.colors = Enumerable.Repeat(colour, positions.Count).ToArray();
        into.normals = Enumerable.Repeat(new Vector3(0f, 0f, -1f), positions.Count).ToArray();
        into.triangles = triangles.ToArray();
    }
}
