using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Korvane.Tests.Images;

/// <summary>Writes small RGBA PNG files for the tests (the decoder relies on zlib's check, not the chunk CRCs).</summary>
static class TestPng
{
    /// <summary>A picture whose pixel (x, y), counted from the top row as PNG stores it, is <paramref name="colour"/>(x, y).</summary>
    public static byte[] Make(int width, int height, Func<int, int, Color32> colour)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = colour(x, y);
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(raw.ToArray());

        var file = Head(width, height);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Only the signature and a header chunk that claims the given size.</summary>
    public static byte[] HeaderOnly(int width, int height) => Head(width, height).ToArray();

    /// <summary>The signature and the header chunk of an 8-bit RGBA picture.</summary>
    static MemoryStream Head(int width, int height)
    {
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        return file;
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write([0, 0, 0, 0]);
    }
}
