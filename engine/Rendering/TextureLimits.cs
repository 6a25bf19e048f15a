using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// How large an image scripts and bundles may make: the same size downloaded images are held to. A
/// small file can claim a vast image (a compressed PNG of zeros), so the size is checked before any
/// pixel is decoded.
/// </summary>
public static class TextureLimits
{
    public const long MaxPixels = 4096L * 4096;

    public static void CheckSize(long width, long height)
    {
        if (width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is larger than the limit of {MaxPixels} pixels.");
    }

    /// <summary>Refuses a PNG whose header claims more pixels than the limit, before it is decoded.</summary>
    public static void CheckPng(ReadOnlySpan<byte> file)
    {
        // The header chunk comes first: signature (8), length (4), "IHDR" (4), width (4), height (4).
        if (file.Length < 24 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return;
        long width = BinaryPrimitives.ReadUInt32BigEndian(file[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        if (width * height > MaxPixels)
            throw new InvalidDataException($"The PNG image is {width}x{height} pixels, larger than the limit of {MaxPixels} pixels.");
    }
}
