/*
 * Has raylib rasterise a font, reads the atlas back from its texture and repackages it as a
 * FontAtlas with managed pixels and glyphs. It needs raylib's window and GL context, because the
 * atlas passes through a texture. The nested finally blocks release the image, then the font, even
 * when a step throws.
 */
using Raylib_cs;

namespace Engine.Rendering.Raylib;

/// <summary>Bakes fonts with raylib and copies the atlas into an engine texture (rows bottom first).</summary>
internal static unsafe class RaylibFonts
{
    public static FontAtlas Bake(byte[] ttf, int pixelSize, int[] codepoints)
    {
        var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, codepoints, codepoints.Length);
        try
        {
            // raylib answers a font it cannot read with an empty one (and its pixel font when drawn).
            if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
                throw new InvalidDataException("The font data could not be read as a TrueType font.");
            var image = Raylib_cs.Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                // The span below views the native pixels as four-byte Color32 values, so the image
                // must have that layout first.
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                int width = image.Width, height = image.Height;
                var source = new ReadOnlySpan<Color32>(image.Data, width * height);
                var pixels = new Color32[width * height];
                for (int row = 0; row < height; row++)
                    source.Slice((height - 1 - row) * width, width).CopyTo(pixels.AsSpan(row * width, width));
                var atlas = new Texture2D(width, height, mipChain: false);
                atlas.SetPixels32(pixels);
                var glyphs = new Glyph[font.GlyphCount];
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var r = font.Recs[i];
                    var info = font.Glyphs[i];
                    // Flipping the rows moves the glyph boxes too: in an atlas 256 high, a box at
                    // Y 10 with height 20 moves to 226. A glyph without a positive advance uses
                    // its box width.
                    glyphs[i] = new Glyph(info.Value, new Rect(r.X, height - r.Y - r.Height, r.Width, r.Height), new Vector2(info.OffsetX, info.OffsetY), info.AdvanceX > 0 ? info.AdvanceX : r.Width);
                }
                return new FontAtlas(atlas, font.BaseSize, glyphs);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
    }
}
