using System.Buffers.Binary;
using System.IO.Compression;
using StbImageWriteSharp;

namespace Engine.Tests.Images;

/// <summary>
/// Picture files built byte by byte, so each test chooses the PNG form it needs (row filters,
/// interlacing, depth, palette), and JPEG files from the JPEG writer.
/// </summary>
static class ImageFixtures
{
    // A 2x2 picture whose file rows are top first: red, green over blue, white (half transparent).
    public static readonly Color32[] TopRow = [new(255, 0, 0, 255), new(0, 255, 0, 255)];
    public static readonly Color32[] BottomRow = [new(0, 0, 255, 255), new(255, 255, 255, 128)];
    public static readonly Color32[] BottomRowFirst = [.. BottomRow, .. TopRow];

    public const byte Grey = 0, Rgb = 2, Paletted = 3, Rgba = 6;

    /// <summary>The 2x2 picture as 8-bit RGBA, every row with the same filter.</summary>
    public static byte[] Filtered(byte filter)
    {
        var rows = new List<byte[]>();
        byte[]? previous = null;
        foreach (var row in new[] { TopRow, BottomRow })
        {
            var bytes = Bytes(row);
            rows.Add([filter, .. Filter(bytes, previous, filter)]);
            previous = bytes;
        }
        return Png(2, 2, 8, Rgba, interlaced: false, rows);
    }

    /// <summary>The 2x2 picture interlaced: the first pass holds the top-left pixel, the sixth the top-right, the seventh the bottom row.</summary>
    public static byte[] Interlaced() =>
        Png(2, 2, 8, Rgba, interlaced: true, [[0, .. Bytes([TopRow[0]])], [0, .. Bytes([TopRow[1]])], [0, .. Bytes(BottomRow)]]);

    /// <summary>The 2x2 picture with 16-bit samples: each high byte is the 8-bit value, each low byte noise.</summary>
    public static byte[] SixteenBit() =>
        Png(2, 2, 16, Rgba, interlaced: false, [[0, .. Wide(Bytes(TopRow))], [0, .. Wide(Bytes(BottomRow))]]);

    /// <summary>The 2x2 picture through a palette, its transparency from the palette's alpha.</summary>
    public static byte[] WithPalette()
    {
        Color32[] palette = [.. TopRow, .. BottomRow];
        return Png(2, 2, 8, Paletted, interlaced: false, [[0, 0, 1], [0, 2, 3]],
            ("PLTE", palette.SelectMany(c => new[] { c.r, c.g, c.b }).ToArray()),
            ("tRNS", palette.Select(c => c.a).ToArray()));
    }

    /// <summary>A PNG of the given header whose image data is the given (already filtered) rows, compressed.</summary>
    public static byte[] Png(int width, int height, byte depth, byte colourType, bool interlaced, IEnumerable<byte[]> rows, params (string Type, byte[] Data)[] before)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            foreach (var row in rows) zlib.Write(row);
        return PngWithData(width, height, depth, colourType, interlaced, compressed.ToArray(), before);
    }

    /// <summary>A PNG whose image data chunk holds exactly <paramref name="data"/>.</summary>
    public static byte[] PngWithData(int width, int height, byte depth, byte colourType, bool interlaced, byte[] data, params (string Type, byte[] Data)[] before)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = (depth, colourType, interlaced ? (byte)1 : (byte)0);
        Chunk(file, "IHDR", header);
        foreach (var (type, bytes) in before) Chunk(file, type, bytes);
        Chunk(file, "IDAT", data);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A JPEG of the given size, its top half <paramref name="top"/> and its bottom half <paramref name="bottom"/>.</summary>
    public static byte[] Jpeg(int width, int height, Color32 top, Color32 bottom)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = y < height / 2 ? top : bottom;
                int at = (y * width + x) * 3;
                (rgb[at], rgb[at + 1], rgb[at + 2]) = (c.r, c.g, c.b);
            }
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, file, 100);
        return file.ToArray();
    }

    static byte[] Bytes(Color32[] row) => row.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();

    static byte[] Wide(byte[] samples) => samples.SelectMany((s, i) => new[] { s, (byte)(i * 37 + 11) }).ToArray();

    static byte[] Filter(byte[] row, byte[]? above, byte filter)
    {
        var result = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= 4 ? row[i - 4] : 0, up = above?[i] ?? 0, upLeft = i >= 4 && above is not null ? above[i - 4] : 0;
            int p = left + up - upLeft;
            int paeth = System.Math.Abs(p - left) <= System.Math.Abs(p - up) && System.Math.Abs(p - left) <= System.Math.Abs(p - upLeft) ? left
                : System.Math.Abs(p - up) <= System.Math.Abs(p - upLeft) ? up : upLeft;
            int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => paeth, _ => 0 };
            result[i] = (byte)(row[i] - predicted);
        }
        return result;
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write([0, 0, 0, 0]); // the decoder trusts zlib's own check over the chunk checksum
    }
}
