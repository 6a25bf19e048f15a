namespace Engine.Rendering;

/// <summary>One glyph image of a face at a pixel size, upright or slanted.</summary>
internal readonly record struct GlyphKey(TrueTypeFace Face, int Glyph, int PixelSize, bool Slanted);

/// <summary>Where a glyph image is kept: its page and texture coordinates, and its placement from the pen in pixels.</summary>
internal readonly record struct AtlasGlyph(Texture2D? Page, Rect Uv, int Width, int Height, int Left, int Top)
{
    /// <summary>The image's area around a pen on a baseline, in a space of <paramref name="unitsPerPixel"/> units per glyph pixel (Y up).</summary>
    public Rect AreaAt(float penX, float baseline, float unitsPerPixel) =>
        new(penX + Left * unitsPerPixel, baseline + (Top - Height) * unitsPerPixel, Width * unitsPerPixel, Height * unitsPerPixel);
}

/// <summary>
/// The process-wide store of rasterised glyphs: white pixels whose alpha is the coverage, packed in
/// rows on large texture pages and made the first time a glyph is drawn at a size. When every page
/// is full the store starts again empty, and <see cref="Generation"/> moves on so that whoever kept
/// glyph places knows to fetch them again.
/// </summary>
internal static class GlyphAtlas
{
    public const int PageSize = 1024;
    public const int MaxPixelSize = 256;
    const int MaxPages = 8;
    const int Gap = 1;
    /// <summary>Horizontal shift per unit of height of the slanted style.</summary>
    public const float Slant = 0.21f;

    sealed class Page
    {
        public readonly Texture2D Texture = NewTexture();
        public Material? TextMaterial;
        public int RowX, RowY, RowHeight;
    }

    static readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    static readonly List<Page> pages = [];
    static int current;

    public static AtlasGlyph Get(in GlyphKey key)
    {
        if (glyphs.TryGetValue(key, out var known)) return known;
        float scale = (float)key.PixelSize / key.Face.UnitsPerEm;
        var bitmap = GlyphRasterizer.Rasterize(key.Face.Outline(key.Glyph), scale, key.Slanted ? Slant : 0f);
        var stored = bitmap.IsEmpty ? default : Store(bitmap);
        glyphs[key] = stored;
        return stored;
    }

    /// <summary>Pages in use, for tests and diagnostics.</summary>
    public static int PageCount => pages.Count;

    /// <summary>Counts the restarts: glyph places fetched in an earlier generation are no longer valid.</summary>
    public static int Generation { get; private set; }

    /// <summary>The material that draws glyphs of <paramref name="page"/> (one per page, shared by the meshes using it).</summary>
    public static Material TextMaterial(Texture2D page)
    {
        foreach (var candidate in pages)
            if (candidate.Texture == page)
                return candidate.TextMaterial ??= new Material(Shader.TextShader) { name = page.name, mainTexture = page };
        throw new ArgumentException("the texture is not a page of the glyph atlas", nameof(page));
    }

    static AtlasGlyph Store(GlyphBitmap bitmap)
    {
        if (bitmap.Width + Gap > PageSize || bitmap.Height + Gap > PageSize) return default;
        var page = PageWithRoom(bitmap.Width, bitmap.Height);
        if (page.RowX + bitmap.Width + Gap > PageSize)
        {
            page.RowY += page.RowHeight + Gap;
            page.RowX = 0;
            page.RowHeight = 0;
        }
        int x = page.RowX, y = page.RowY;
        page.RowX += bitmap.Width + Gap;
        page.RowHeight = Math.Max(page.RowHeight, bitmap.Height);

        // Texture rows run bottom to top; the packing runs top to bottom.
        var texture = page.Texture;
        for (int row = 0; row < bitmap.Height; row++)
        {
            int textureRow = PageSize - 1 - (y + row);
            for (int column = 0; column < bitmap.Width; column++)
            {
                byte coverage = bitmap.Coverage[row * bitmap.Width + column];
                if (coverage != 0) texture.SetPixel(x + column, textureRow, new Color32(255, 255, 255, coverage));
            }
        }
        texture.Apply(false);
        var uv = new Rect((float)x / PageSize, (float)(PageSize - y - bitmap.Height) / PageSize,
            (float)bitmap.Width / PageSize, (float)bitmap.Height / PageSize);
        return new AtlasGlyph(texture, uv, bitmap.Width, bitmap.Height, bitmap.Left, bitmap.Top);
    }

    static Page PageWithRoom(int width, int height)
    {
        for (; current < pages.Count; current++)
            if (Fits(pages[current], width, height)) return pages[current];
        if (pages.Count < MaxPages)
        {
            pages.Add(new Page());
            return pages[current = pages.Count - 1];
        }
        Restart();
        return pages[0];
    }

    static bool Fits(Page page, int width, int height) =>
        page.RowX + width + Gap <= PageSize ? page.RowY + Math.Max(page.RowHeight, height) <= PageSize
            : page.RowY + page.RowHeight + Gap + height <= PageSize;

    static void Restart()
    {
        Generation++;
        glyphs.Clear();
        current = 0;
        foreach (var page in pages)
        {
            page.Texture.SetPixels32(new Color32[PageSize * PageSize]);
            page.Texture.Apply(false);
            page.RowX = page.RowY = page.RowHeight = 0;
        }
    }

    static Texture2D NewTexture()
    {
        var texture = new Texture2D(PageSize, PageSize, TextureFormat.RGBA32, mipChain: false) { name = "Glyph atlas", filterMode = FilterMode.Bilinear };
        texture.SetPixels32(new Color32[PageSize * PageSize]);
        texture.Apply(false);
        return texture;
    }
}
