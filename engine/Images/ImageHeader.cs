using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.Images;

/// <summary>
/// What an image file's header says, read without decoding the picture, so a size can be refused
/// before any memory is claimed for it.
/// </summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height)
{
    static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];
    static ReadOnlySpan<byte> JpegStart => [0xFF, 0xD8, 0xFF];

    /// <summary>Where a PNG's header chunk data starts: after the signature and the chunk's length and type.</summary>
    internal const int PngHeaderData = 16;

    public long PixelCount => (long)Width * Height;

    /// <summary>The format its first bytes announce, or null for a file that is neither PNG nor JPEG.</summary>
    public static ImageFormat? FormatOf(ReadOnlySpan<byte> file) =>
        file.StartsWith(PngSignature) ? ImageFormat.Png
        : file.StartsWith(JpegStart) ? ImageFormat.Jpeg
        : null;

    /// <returns>False for a file that is neither PNG nor JPEG, or whose header is cut short or damaged.</returns>
    public static bool TryRead(byte[] file, out ImageHeader header)
    {
        header = default;
        switch (FormatOf(file))
        {
            // The header chunk comes first, at a fixed place: its length, "IHDR", the width and the height.
            case ImageFormat.Png when file.Length >= PngHeaderData + 13 && file.AsSpan(12, 4).SequenceEqual("IHDR"u8):
                header = new ImageHeader(ImageFormat.Png,
                    BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(PngHeaderData)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(PngHeaderData + 4)));
                return true;
            // The size is in the first frame header, after segments of any length.
            case ImageFormat.Jpeg:
                using (var stream = new ClampedStream(file))
                {
                    if (ImageInfo.FromStream(stream) is not { } info) return false;
                    header = new ImageHeader(ImageFormat.Jpeg, info.Width, info.Height);
                    return true;
                }
            default:
                return false;
        }
    }
}
