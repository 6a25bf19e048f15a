using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Engine.Images;

/// <summary>Writes pictures as 8-bit RGBA PNG files.</summary>
public static class PngEncoder
{
    /// <param name="pixels">The rows bottom first, as textures store them.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(width < 1 ? nameof(width) : nameof(height), "A picture needs at least 1x1 pixels.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} picture has {width * height} pixels, not {pixels.Length}.", nameof(pixels));

        // A PNG starts with its top row.
        var rgba = new byte[pixels.Length * 4];
        for (int row = 0; row < height; row++)
            MemoryMarshal.AsBytes(pixels.Slice((height - 1 - row) * width, width)).CopyTo(rgba.AsSpan(row * width * 4));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
