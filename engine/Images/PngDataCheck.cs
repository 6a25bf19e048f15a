using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Images;

/// <summary>
/// Checks a PNG's chunks and image data against its header before the decoder sees them. The decoder
/// claims memory for what a chunk's length says before reading it, and grows its buffer to whatever
/// the image data inflates to, so a small crafted file could otherwise make it claim gigabytes. The
/// data is inflated here without being kept.
/// </summary>
static class PngDataCheck
{
    // The header chunk's data holds width, height, bit depth, colour type, compression, filter and
    // interlace method.
    const int HeaderData = ImageHeader.PngHeaderData;

    // The Adam7 passes: first column, first row, column step and row step.
    static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <param name="header">Read from the file, which therefore holds the whole header chunk.</param>
    /// <exception cref="InvalidDataException">A chunk runs past the end, or the image data is damaged or holds more than the picture needs.</exception>
    public static void Check(byte[] file, ImageHeader header)
    {
        long needed = BytesNeeded(header.Width, header.Height, BitsPerPixel(file[HeaderData + 8], file[HeaderData + 9]), interlaced: file[HeaderData + 12] != 0);

        using var data = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12L + length > file.Length)
                throw new InvalidDataException("the PNG file is cut short: a chunk runs past its end");
            var type = file.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) data.Write(file, at + 8, length);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        data.Position = 0;
        if (InflatesPast(data, needed))
            throw new InvalidDataException($"the PNG image data inflates to more than the {needed} bytes a {header.Width}x{header.Height} picture needs");
    }

    static bool InflatesPast(Stream compressed, long limit)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            long total = 0;
            for (int read; (read = inflater.Read(buffer)) > 0;)
                if ((total += read) > limit) return true;
            return false;
        }
        // zlib refuses a damaged stream or checksum with the one, an error code of its own with the other.
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new InvalidDataException($"the PNG image data is damaged ({e.Message})", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // An unknown colour type or depth is the decoder's to refuse; until then assume the widest pixel.
    static int BitsPerPixel(byte depth, byte colourType) => colourType switch
    {
        0 or 3 => depth,
        2 => 3 * depth,
        4 => 2 * depth,
        6 => 4 * depth,
        _ => 64,
    } is var bits and > 0 and <= 64 ? bits : 64;

    static long BytesNeeded(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        long total = 0;
        foreach (var (x, y, dx, dy) in Passes)
            total += Rows((width - x + dx - 1) / dx, (height - y + dy - 1) / dy, bitsPerPixel);
        return total;
    }

    // Each row starts with its filter byte.
    static long Rows(int width, int height, int bitsPerPixel) =>
        width <= 0 || height <= 0 ? 0 : height * (1 + ((long)width * bitsPerPixel + 7) / 8);
}
