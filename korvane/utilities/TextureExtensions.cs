using Engine;
using Engine.Rendering;

namespace Korvane.Utilities;

/// <summary>Readable copies of textures the device may hold in a compressed form.</summary>
public static class TextureExtensions
{
    /// <summary>
    /// A new readable 8-bit RGBA copy of the texture, of its size and pixels, made by the device: drawn into a
    /// temporary render texture without colour conversion and read back. The source is left as it is.
    /// </summary>
    public static Texture2D DeCompress(this Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var temporary = RenderTexturePool.Borrow(source.width, source.height, depth: 0);
        var previous = RenderTexture.active;
        try
        {
            Graphics.Blit(source, temporary);
            RenderTexture.active = temporary;
            var copy = new Texture2D(source.width, source.height, TextureFormat.RGBA32, mipChain: true) { name = source.name };
            copy.ReadPixels(new Rect(0, 0, source.width, source.height), 0, 0);
            copy.Apply();
            return copy;
        }
        finally
        {
            RenderTexture.active = previous;
            RenderTexturePool.Return(temporary);
        }
    }

    /// <summary>
    /// Whether the texture's format is not one of the plain 8-bit colour layouts (RGB and RGBA or ARGB);
    /// the alpha-only format counts as compressed too, as every layout outside those does.
    /// </summary>
    public static bool IsCompressed(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture.format is not (TextureFormat.RGB24 or TextureFormat.RGBA32 or TextureFormat.ARGB32);
    }
}
