/*
 * Checks PNG decoding against files encoded here, one for each of the five row filters, and checks
 * that damaged input is refused. Png filters the two rows, compresses them and wraps them in
 * chunks. Filter holds the encoder's side of the prediction that the decoder has to undo.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PngDecoderTests
{
    // A 2x2 image whose file rows are top first: red, green over blue, white (half transparent).
    static readonly Color32[] TopRow = [new(255, 0, 0, 255), new(0, 255, 0, 255)];
    static readonly Color32[] BottomRow = [new(0, 0, 255, 255), new(255, 255, 255, 128)];

    public static TheoryData<string, byte> Encodings => new()
    {
        { "RGBA, no filter", 0 },
        { "RGBA, sub filter", 1 },
        { "RGBA, up filter", 2 },
        { "RGBA, average filter", 3 },
        { "RGBA, Paeth filter", 4 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Rows_come_out_bottom_first_whatever_the_row_filter(string encoding, byte filter)
    {
        var texture = Texture2D.FromPng(Png(filter), encoding);

        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal([.. BottomRow, .. TopRow], texture.GetPixels32());
    }

    [Fact]
    public void A_damaged_file_is_refused_with_a_reason()
    {
        var png = Png(0);

        // Twenty bytes hold the 8-byte signature, the chunk's length and type, and 4 of the
        // header's 13 bytes, so the file ends inside the header.
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(png[..20]));
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }

    /// <summary>
    /// The image is fixed at 2x2 with 8 bits per channel and four channels. Each row becomes one
    /// filter byte and 8 data bytes, so 18 bytes are compressed.
    /// </summary>
    static byte[] Png(byte filter)
    {
        var raw = new List<byte>();
        byte[]? previous = null;
        foreach (var row in new[] { TopRow, BottomRow })
        {
            var bytes = row.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();
            raw.Add(filter);
            raw.AddRange(Filter(bytes, previous, filter));
            // Prediction works from the unfiltered row above, because that is what a decoder has
            // rebuilt by then.
            previous = bytes;
        }
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 2);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 2);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        // The stream must be disposed before the bytes are taken, since that writes out the last
        // compressed data and the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw.ToArray());
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static byte[] Filter(byte[] row, byte[]? above, byte filter)
    {
        var result = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            // A neighbour is the same channel one pixel away, hence 4 bytes back. Those outside
            // the image count as 0.
            int left = i >= 4 ? row[i - 4] : 0, up = above?[i] ?? 0, upLeft = i >= 4 && above is not null ? above[i - 4] : 0;
            int p = left + up - upLeft;
            // Takes the neighbour closest to left + up - upLeft, with ties going to left, then up.
            // The decoder must break ties in the same order.
            int paeth = System.Math.Abs(p - left) <= System.Math.Abs(p - up) && System.Math.Abs(p - left) <= System.Math.Abs(p - upLeft) ? left
                : System.Math.Abs(p - up) <= System.Math.Abs(p - upLeft) ? up : upLeft;
            int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => paeth, _ => 0 };
            // The cast wraps modulo 256. With the up filter, the bottom row's first byte is 0 -
            // 255, stored as 1, and decoding gives 255 + 1 = 256, which wraps back to 0.
            result[i] = (byte)(row[i] - predicted);
        }
        return result;
    }

    /// <summary>
    /// The length counts the data alone, without the type or the four closing bytes.
    /// </summary>
    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write([0, 0, 0, 0]); // the decoder trusts zlib's own check over the chunk CRC
    }
}
