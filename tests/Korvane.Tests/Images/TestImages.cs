using System.Buffers.Binary;
using Engine;
using Engine.Images;
using StbImageWriteSharp;

namespace Korvane.Tests.Images;

/// <summary>Small picture files for the tests, written by the engine's encoder (PNG) or the JPEG writer.</summary>
static class TestImages
{
    /// <summary>A picture whose pixel (x, y), counted from the top row as files store it, is <paramref name="colour"/>(x, y).</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color32> colour)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[(height - 1 - y) * width + x] = colour(x, y);
        return PngEncoder.Encode(width, height, pixels);
    }

    /// <summary>The same as <see cref="Png"/>, as a JPEG at its best quality.</summary>
    public static byte[] Jpeg(int width, int height, Func<int, int, Color32> colour)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = colour(x, y);
                (rgb[(y * width + x) * 3], rgb[(y * width + x) * 3 + 1], rgb[(y * width + x) * 3 + 2]) = (c.r, c.g, c.b);
            }
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, file, 100);
        return file.ToArray();
    }

    /// <summary>Only the signature and a header chunk that claims the given size.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        // The signature (8 bytes), the header chunk's length and type (8), its 13 bytes of data and its
        // checksum (4): the width and height are the data's first 8 bytes.
        var file = Png(1, 1, (_, _) => default)[..33];
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        return file;
    }
}
