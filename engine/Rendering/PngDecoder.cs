/*
 * Turns the bytes of a PNG file into an array of colours. Decode walks the chunks, Inflate unpacks
 * the joined image data, Unfilter restores the sample bytes in place, and ToPixels converts them,
 * so the order of those calls matters. Header supplies the sizes they share, and its Read checks
 * the dimensions before any pixel buffer is allocated. Until ToPixels, each row is one filter byte
 * followed by RowBytes bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG files in managed code, so textures load the same headless and in the window. Handles
/// every non-interlaced colour type and bit depth; rows come out bottom first, as textures store them.
/// </summary>
internal static class PngDecoder
{
    const int MaxSide = 16384;
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public readonly record struct Image(int Width, int Height, Color32[] Pixels);

    public static Image Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file: the signature is missing.");

        Header? header = null;
        ReadOnlySpan<byte> palette = default, transparency = default;
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum around no data. A file
            // that stops without an IEND chunk also fails here, since only IEND leaves the loop.
            if (at + 12 > file.Length) throw new InvalidDataException("The PNG file ends inside a chunk.");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8)) header = Header.Read(data);
            else if (type.SequenceEqual("PLTE"u8)) palette = data;
            else if (type.SequenceEqual("tRNS"u8)) transparency = data;
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (header is not { } h) throw new InvalidDataException("The PNG file has no header chunk.");
        if (h.ColourType == 3 && palette.IsEmpty) throw new InvalidDataException("The paletted PNG file has no palette.");

        // The extra Height counts one filter byte per row: 3x2 RGB at depth 8 has 9 bytes a row
        // and needs 9 * 2 + 2 = 20.
        var raw = Inflate(compressed, h.RowBytes * h.Height + h.Height);
        Unfilter(raw, h);
        return new Image(h.Width, h.Height, ToPixels(raw, h, palette, transparency));
    }

    readonly record struct Header(int Width, int Height, int BitDepth, int ColourType)
    {
        /// <summary>
        /// Zero marks an unknown colour type, which Read rejects.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        public int BitsPerPixel => Channels * BitDepth;
        /// <summary>
        /// The distance back to the "left" byte when unfiltering; pixels smaller than a byte use
        /// the previous byte, hence at least 1.
        /// </summary>
        public int BytesPerPixel => Math.Max(1, BitsPerPixel / 8);
        /// <summary>
        /// Rows are padded to whole bytes: 9 pixels of 1 bit take (9 + 7) / 8 = 2.
        /// </summary>
        public int RowBytes => (Width * BitsPerPixel + 7) / 8;

        public static Header Read(ReadOnlySpan<byte> data)
        {
            if (data.Length < 13) throw new InvalidDataException("The PNG header chunk is too short.");
            var header = new Header(
                BinaryPrimitives.ReadInt32BigEndian(data), BinaryPrimitives.ReadInt32BigEndian(data[4..]), data[8], data[9]);
            if (header.Width is <= 0 or > MaxSide || header.Height is <= 0 or > MaxSide)
                throw new InvalidDataException($"PNG size {header.Width}x{header.Height} is outside 1..{MaxSide}.");
            if (header.Channels == 0 || header.BitDepth is not (1 or 2 or 4 or 8 or 16))
                throw new InvalidDataException($"PNG colour type {header.ColourType} with depth {header.BitDepth} is not valid.");
            // Interlaced files store the image as several reduced passes, which the single run of
            // rows assumed by Unfilter and ToPixels cannot represent.
            if (data[12] != 0) throw new InvalidDataException("Interlaced PNG files are not supported; save it without interlacing.");
            return header;
        }
    }

    static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end, so it is rewound before reading.
        compressed.Position = 0;
        var raw = new byte[expected];
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int filled = 0;
        while (filled < raw.Length)
        {
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; zero means the stream ended early.
            int read = inflater.Read(raw, filled, raw.Length - filled);
            if (read == 0) throw new InvalidDataException("The PNG image data is shorter than its size says.");
            filled += read;
        }
        return raw;
    }

    // Each row starts with its filter byte; undoing the filters leaves the bytes in place after it.
    static void Unfilter(byte[] raw, Header h)
    {
        int stride = h.RowBytes + 1, bpp = h.BytesPerPixel;
        for (int row = 0; row < h.Height; row++)
        {
            int start = row * stride + 1, above = start - stride;
            byte filter = raw[start - 1];
            for (int i = 0; i < h.RowBytes; i++)
            {
                // Left, up and upLeft must already be restored, which is why rows and bytes are
                // visited in ascending order. Neighbours outside the image count as 0.
                int left = i >= bpp ? raw[start + i - bpp] : 0;
                int up = row > 0 ? raw[above + i] : 0;
                int upLeft = row > 0 && i >= bpp ? raw[above + i - bpp] : 0;
                // The sum wraps at 256 as the format requires: 250 plus a prediction of 10 gives
                // 4. The average is taken in int, so 200 and 101 give 150 without losing the
                // carry.
                raw[start + i] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }
    }

    static byte Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12
        // the estimate is 18 and the distances are 8, 2, 6, so 20 wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    static Color32[] ToPixels(byte[] raw, Header h, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> transparency)
    {
        var pixels = new Color32[h.Width * h.Height];
        int stride = h.RowBytes + 1;
        int maxSample = (1 << Math.Min(h.BitDepth, 8)) - 1;
        for (int row = 0; row < h.Height; row++)
        {
            int rowStart = row * stride + 1;
            int outRow = (h.Height - 1 - row) * h.Width; // the file's first row is the top
            for (int x = 0; x < h.Width; x++)
            {
                byte Sample(int channel)
                {
                    // Small samples are packed from the high bits down. At depth 2 with one
                    // channel, x = 5 gives bit 10: byte 1, shifted right by 8 - 2 - 2 = 4.
                    int bitIndex = (x * h.Channels + channel) * h.BitDepth;
                    int value = h.BitDepth switch
                    {
                        16 => raw[rowStart + bitIndex / 8], // keep the high byte
                        8 => raw[rowStart + bitIndex / 8],
                        _ => (raw[rowStart + bitIndex / 8] >> (8 - h.BitDepth - bitIndex % 8)) & maxSample,
                    };
                    // Palette indices must stay unscaled to address their entry; other small
                    // samples are stretched to 0..255, so 2 at depth 2 becomes 2 * 255 / 3 = 170.
                    return h.ColourType == 3 || h.BitDepth >= 8 ? (byte)value : (byte)(value * 255 / maxSample);
                }
                pixels[outRow + x] = h.ColourType switch
                {
                    0 => Grey(Sample(0), transparency, h),
                    2 => new Color32(Sample(0), Sample(1), Sample(2), 255),
                    3 => FromPalette(Sample(0), palette, transparency),
                    4 => new Color32(Sample(0), Sample(0), Sample(0), Sample(1)),
                    _ => new Color32(Sample(0), Sample(1), Sample(2), Sample(3)),
                };
            }
        }
        return pixels;
    }

    static Color32 Grey(byte value, ReadOnlySpan<byte> transparency, Header h)
    {
        // The transparent grey is stored at the file's own depth, so it is scaled exactly as
        // Sample scales pixels before comparing: 5 at depth 4 becomes 85.
        bool clear = transparency.Length >= 2 && h.BitDepth <= 8
            && BinaryPrimitives.ReadUInt16BigEndian(transparency) * 255 / ((1 << h.BitDepth) - 1) == value;
        return new Color32(value, value, value, clear ? (byte)0 : (byte)255);
    }

    static Color32 FromPalette(int index, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> transparency)
    {
        if (index * 3 + 2 >= palette.Length) throw new InvalidDataException($"PNG palette index {index} is past the palette.");
        // The transparency chunk may be shorter than the palette; entries past its end are opaque.
        byte alpha = index < transparency.Length ? transparency[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
    }
}
