using System.Buffers.Binary;
using Engine;
using Engine.Rendering;

namespace Korvane.Utilities;

/// <summary>
/// Turns downloaded image bytes into a texture. The size in the file's header is checked before anything
/// is decoded, so a crafted file cannot make the decoder claim a huge amount of memory. PNG is decoded by
/// the engine's managed decoder (the same headless and in the window); JPEG is recognised but not decoded.
/// </summary>
static class ImageFile
{
    /// <summary>The most bytes an outside image may have; more ends its download.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>The most pixels an outside image may have (a 4096 × 4096 picture).</summary>
    public const long MaxPixels = 4096L * 4096;

    static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture2D? Decode(byte[] bytes)
    {
        if (!TryReadSize(bytes, out int width, out int height, out string kind))
        {
            Log.Warning("A downloaded image is neither PNG nor JPEG, or its header is damaged; nothing is shown.");
            return null;
        }
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            Log.Warning($"A downloaded {kind} image of {width}x{height} pixels is larger than {MaxPixels} pixels; nothing is shown.");
            return null;
        }
        if (kind != "PNG")
        {
            Log.Warning($"Downloaded {kind} images cannot be decoded yet; nothing is shown.");
            return null;
        }
        try
        {
            return Texture2D.FromPng(bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"A downloaded PNG image could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>The size a PNG or JPEG header gives, read without decoding the picture.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height, out string kind)
    {
        width = height = 0;
        kind = "";
        if (bytes.StartsWith(PngSignature))
        {
            kind = "PNG";
            // The header chunk comes first: length, "IHDR", then width and height.
            if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(bytes[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(bytes[20..]);
            return true;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            kind = "JPEG";
            return TryReadJpegSize(bytes, out width, out height);
        }
        return false;
    }

    // Walks the marker segments to the first start-of-frame, which holds the height and then the width.
    static bool TryReadJpegSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF) return false;
            byte marker = bytes[at + 1];
            if (marker == 0xFF) { at++; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 2)..]);
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (at + 9 > bytes.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 7)..]);
                return true;
            }
            if (length < 2) return false;
            at += 2 + length;
        }
        return false;
    }
}
