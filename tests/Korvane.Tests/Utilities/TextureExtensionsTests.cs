/*
 * Checks the texture helpers: DeCompress must return a separate RGBA32 copy with equal pixels, and
 * IsCompressed must sort formats into plain and compressed.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class TextureExtensionsTests
{
    [Fact]
    public void A_decompressed_copy_has_the_pixels_and_size_and_the_source_and_active_target_stay_as_they_were()
    {
        using var host = new HeadlessHost();
        var source = new Texture2D(3, 2, TextureFormat.RGB24, mipChain: false) { name = "picture" };
        // Colours vary along both axes of an uneven 3 by 2 image, so a flipped or transposed copy
        // would not match.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                source.SetPixel(x, y, new Color32((byte)(x * 80), (byte)(y * 200), 7, 128));
        var active = new RenderTexture(4, 4, 0);
        // A render target is made active beforehand so that the test can tell whether DeCompress
        // puts it back.
        RenderTexture.active = active;

        var copy = source.DeCompress();

        Assert.NotSame(source, copy);
        Assert.Equal((3, 2, TextureFormat.RGBA32), (copy.width, copy.height, copy.format));
        // Compared with what the source reads back rather than with the colours written, since
        // RGB24 has no alpha channel to hold the 128.
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        Assert.Equal(TextureFormat.RGB24, source.format);
        Assert.Same(active, RenderTexture.active);
    }

    /// <summary>
    /// Alpha8 counts as compressed here although it stores plain bytes: the answer follows the
    /// accepted colour layouts, not block compression.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGB24, false)]
    [InlineData(TextureFormat.RGBA32, false)]
    [InlineData(TextureFormat.ARGB32, false)]
    [InlineData(TextureFormat.Alpha8, true)]
    public void Only_the_plain_colour_layouts_count_as_uncompressed(TextureFormat format, bool compressed) =>
        Assert.Equal(compressed, new Texture2D(1, 1, format, mipChain: false).IsCompressed());
}
