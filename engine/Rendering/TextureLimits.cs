namespace Engine.Rendering;

/// <summary>
/// How large a texture scripts and bundles may make: the size downloaded images are held to. Pictures
/// are held to it before they are decoded, as a small file can claim a vast image.
/// </summary>
public static class TextureLimits
{
    public const long MaxPixels = 4096L * 4096;

    public static void CheckSize(long width, long height)
    {
        if (width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is larger than the limit of {MaxPixels} pixels.");
    }
}
