using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine.Images;

/// <summary>
/// Decodes PNG (every colour type and depth, interlaced or not; 16-bit samples keep their high byte)
/// and JPEG (baseline and progressive) into 8-bit RGBA, in managed code, so pictures load the same
/// headless and in the window. A file is outside input: its size is checked from the header, and a
/// PNG's compressed data against that size, before the decoder claims memory; whatever is wrong with
/// a file ends in an <see cref="InvalidDataException"/> that says what.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The longest side a picture may have.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels a picture may have when the caller sets no lower cap.</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    /// <param name="maxPixels">The most pixels this picture may have; a larger one is refused undecoded.</param>
    /// <exception cref="InvalidDataException">The file is not a PNG or JPEG, is damaged, or is too large.</exception>
    public static DecodedImage Decode(byte[] file, long maxPixels = MaxPixels)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!ImageHeader.TryRead(file, out var header))
            throw new InvalidDataException(ImageHeader.FormatOf(file) is { } format
                ? $"the {Name(format)} header is cut short or damaged"
                : "the file is neither a PNG nor a JPEG image");
        if (header.Width is < 1 or > MaxSide || header.Height is < 1 or > MaxSide || header.PixelCount > maxPixels)
            throw new InvalidDataException(
                $"the {Name(header.Format)} image is {header.Width}x{header.Height} pixels; at most {Math.Min(maxPixels, MaxPixels)} pixels and {MaxSide} a side are read");
        if (header.Format == ImageFormat.Png)
            PngDataCheck.Check(file, header);

        ImageResult result;
        try
        {
            using var stream = new ClampedStream(file);
            result = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder refuses with InvalidOperationException; the others are its own bounds checks
        // tripping on a crafted file.
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"the {Name(header.Format)} image is damaged ({e.Message})", e);
        }
        if (result.Width != header.Width || result.Height != header.Height)
            throw new InvalidDataException($"the {Name(header.Format)} image decodes to another size than its header gives");
        return new DecodedImage(result.Width, result.Height, BottomRowFirst(result.Data, result.Width, result.Height));
    }

    static string Name(ImageFormat format) => format == ImageFormat.Png ? "PNG" : "JPEG";

    // Image files start with their top row; textures with their bottom one.
    static Color32[] BottomRowFirst(byte[] rgba, int width, int height)
    {
        var source = MemoryMarshal.Cast<byte, Color32>(rgba);
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
            source.Slice((height - 1 - row) * width, width).CopyTo(pixels.AsSpan(row * width, width));
        return pixels;
    }
}
