/*
 * Turns a string into world-space quads in a mesh that the caller owns, taking metrics from the
 * font's face and images from the shared glyph atlas. Build measures the lines first, because
 * anchor and alignment need the widest width before a quad can be placed, then walks a pen along
 * each line. Fetching a glyph can start the atlas again, so the caller compares the atlas
 * generation before and after and builds once more if it moved.
 */
namespace Engine.Rendering;

/// <summary>
/// Lays a text mesh out as one quad per visible glyph, line under line, placed by anchor and
/// alignment, with one sub-mesh per glyph atlas page the glyphs lie on.
/// </summary>
internal static class TextMeshLayout
{
    /// <param name="pages">Filled with the atlas page of each sub-mesh, in order.</param>
    public static void Build(Mesh into, List<Texture2D> pages, string text, Font font, int pixelSize, float characterSize,
        float lineSpacing, TextAnchor anchor, TextAlignment alignment, Color colour)
    {
        var face = font.Face(false);
        int rasterSize = Math.Min(pixelSize, GlyphAtlas.MaxPixelSize);
        // Past the atlas's size cap the glyph is rasterised smaller and this factor grows to make
        // up for it, so the text keeps its world size. At characterSize 1 and 20 pixels under the
        // cap, a glyph pixel is 0.1 units.
        float unit = characterSize / 10f * pixelSize / rasterSize; // world units per glyph pixel
        float fontUnit = (float)rasterSize / face.UnitsPerEm * unit; // world units per font unit
        // Descender is negative, so subtracting it adds the depth below the baseline.
        float lineHeight = (face.Ascender - face.Descender + face.LineGap) * fontUnit * lineSpacing;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        var widths = lines.Select(line => line.EnumerateRunes().Sum(rune => face.AdvanceWidth(face.GlyphIndex(rune.Value))) * fontUnit).ToArray();
        float blockWidth = widths.DefaultIfEmpty(0f).Max();
        float blockHeight = lines.Length * lineHeight;

        float left = -blockWidth * TextAnchors.Horizontal(anchor);
        float top = blockHeight * TextAnchors.FromTop(anchor);

        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var trianglesByPage = new List<List<int>>();
        pages.Clear();
        for (int l = 0; l < lines.Length; l++)
        {
            float penX = left + (blockWidth - widths[l]) * (int)alignment / 2f;
            float baseline = top - l * lineHeight - face.Ascender * fontUnit;
            foreach (var rune in lines[l].EnumerateRunes())
            {
                int glyph = face.GlyphIndex(rune.Value);
                var image = GlyphAtlas.Get(new GlyphKey(face, glyph, rasterSize, Slanted: false));
                if (image.Page is { } page)
                {
                    var area = image.AreaAt(penX, baseline, unit);
                    var uv = image.Uv;
                    int first = positions.Count;
                    positions.AddRange([new(area.xMin, area.yMin, 0f), new(area.xMax, area.yMin, 0f), new(area.xMax, area.yMax, 0f), new(area.xMin, area.yMax, 0f)]);
                    uvs.AddRange([new(uv.xMin, uv.yMin), new(uv.xMax, uv.yMin), new(uv.xMax, uv.yMax), new(uv.xMin, uv.yMax)]);
                    // The index in pages is also the sub-mesh number and the index in
                    // trianglesByPage, so both lists must grow together.
                    int pageIndex = pages.IndexOf(page);
                    if (pageIndex < 0)
                    {
                        pages.Add(page);
                        trianglesByPage.Add([]);
                        pageIndex = pages.Count - 1;
                    }
                    // Clockwise seen from -Z, the side the text faces.
                    trianglesByPage[pageIndex].AddRange([first, first + 3, first + 2, first, first + 2, first + 1]);
                }
                // The pen moves for glyphs without an image too, which is how a space leaves its
                // gap.
                penX += face.AdvanceWidth(glyph) * fontUnit;
            }
        }
        into.Clear();
        into.vertices = positions.ToArray();
        into.uv = uvs.ToArray();
        into.colors = Enumerable.Repeat(colour, positions.Count).ToArray();
        into.normals = Enumerable.Repeat(new Vector3(0f, 0f, -1f), positions.Count).ToArray();
        // Text with nothing to draw still leaves one sub-mesh, an empty one.
        into.subMeshCount = Math.Max(1, pages.Count);
        for (int i = 0; i < trianglesByPage.Count; i++) into.SetTriangles(trianglesByPage[i].ToArray(), i);
    }
}
