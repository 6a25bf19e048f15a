/*
 * Feeds PNG and JPEG bytes to the decoder, the header reader and Texture2D, and checks pixels,
 * sizes and refusals. ImageFixtures builds the pictures; the helpers at the end cut or patch those
 * bytes to get a bare header or a false chunk length, or build data that inflates far too much.
 * File rows run from the top down but decoded pixels start at the bottom row, and a refusal is an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Images;
using Engine.Rendering;
using static Engine.Tests.Images.ImageFixtures;

namespace Engine.Tests.Images;

public class ImageDecoderTests
{
    static readonly Color32 Red = new(230, 30, 30, 255), Blue = new(30, 30, 230, 255);

    public static TheoryData<string, byte[]> PngForms => new()
    {
        { "RGBA, no filter", Filtered(0) },
        { "RGBA, sub filter", Filtered(1) },
        { "RGBA, up filter", Filtered(2) },
        { "RGBA, average filter", Filtered(3) },
        { "RGBA, Paeth filter", Filtered(4) },
        { "interlaced", Interlaced() },
        { "16-bit samples", SixteenBit() },
        { "palette with transparency", WithPalette() },
    };

    [Theory]
    [MemberData(nameof(PngForms))]
    public void Rows_come_out_bottom_first_whatever_the_PNG_form(string form, byte[] file)
    {
        var texture = Texture2D.Decode(file, form);

        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(BottomRowFirst, texture.GetPixels32());
    }

    [Fact]
    public void A_JPEG_comes_out_bottom_first_too()
    {
        var image = ImageDecoder.Decode(Jpeg(16, 16, top: Red, bottom: Blue));

        Assert.Equal((16, 16), (image.Width, image.Height));
        // Pixel 0 lies in the bottom row and the last pixel in the top row. JPEG is lossy, hence
        // the tolerance.
        AssertNear(Blue, image.Pixels[0]);
        AssertNear(Red, image.Pixels[^1]);
    }

    [Fact]
    public void A_texture_written_as_PNG_reads_back_the_same()
    {
        var texture = new Texture2D(3, 2);
        // The pixel (7, 7, 7, 0) checks that the colour of a fully transparent pixel survives.
        texture.SetPixels32([new(1, 2, 3, 4), new(250, 0, 9, 255), new(7, 7, 7, 0), new(0, 0, 0, 255), new(90, 180, 45, 128), new(255, 255, 255, 255)]);

        // Starts at another size, so LoadImage has to resize it to 3x2.
        var read = new Texture2D(2, 2);
        read.LoadImage(texture.EncodeToPNG());

        Assert.Equal((3, 2), (read.width, read.height));
        Assert.Equal(texture.GetPixels32(), read.GetPixels32());
    }

    /// <summary>
    /// A null format means TryRead must answer false. The JPEG ends after its frame header and the
    /// PNG after its header chunk, so the size has to be found without any picture data.
    /// </summary>
    public static TheoryData<string, byte[], ImageFormat?, int, int> Headers => new()
    {
        { "PNG header alone", PngHeaderAlone(640, 480), ImageFormat.Png, 640, 480 },
        { "JPEG up to its frame header", JpegUpToFrameHeader(Jpeg(32, 16, Red, Blue)), ImageFormat.Jpeg, 32, 16 },
        { "GIF", "GIF89a"u8.ToArray(), null, 0, 0 },
        { "PNG signature alone", Filtered(0)[..8], null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_size_is_read_from_the_header_alone(string file, byte[] bytes, ImageFormat? format, int width, int height)
    {
        bool known = ImageHeader.TryRead(bytes, out var header);

        Assert.True(known == format.HasValue, file);
        if (format is { } expected)
            Assert.Equal(new ImageHeader(expected, width, height), header);
    }

    /// <summary>
    /// The third value is text the error must contain. In "image data cut short", the 20 bytes
    /// removed are the 12 of the end chunk, then the 4 of the image chunk's checksum and its last 4
    /// data bytes, so its stated length no longer fits.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "not a picture", [1, 2, 3, 4, 5, 6, 7, 8, 9], "neither a PNG nor a JPEG" },
        { "GIF", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray(), "neither a PNG nor a JPEG" },
        { "cut inside the header", Filtered(0)[..20], "PNG header is cut short" },
        { "wider than the engine reads", PngHeaderAlone(20_000, 1), "20000x1" },
        { "data inflating past the picture", Bomb(), "inflates to more than" },
        { "a chunk longer than the file", LengthPastTheEnd(), "a chunk runs past its end" },
        { "damaged image data", PngWithData(2, 2, 8, Rgba, interlaced: false, [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF]), "PNG image data is damaged" },
        { "image data cut short", Filtered(0)[..^20], "PNG" },
        { "JPEG cut inside its header", Jpeg(16, 16, Red, Blue)[..20], "JPEG header is cut short" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_oversized_file_is_refused_with_a_reason(string file, byte[] bytes, string reason)
    {
        var texture = new Texture2D(2, 2);

        var error = Assert.Throws<InvalidDataException>(() => texture.LoadImage(bytes));

        Assert.True(error.Message.Contains(reason), $"{file}: {error.Message}");
        Assert.Equal((2, 2), (texture.width, texture.height));
    }

    [Fact]
    public void A_caller_cap_on_pixels_refuses_a_larger_picture_undecoded()
    {
        // 100 x 100 is 10,000 pixels, one over the cap. The file has no image data, so an error
        // naming the size shows that the check comes before decoding.
        var error = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(PngHeaderAlone(100, 100), maxPixels: 9_999));

        Assert.Contains("100x100", error.Message);
    }

    public static TheoryData<string> Formats => ["PNG", "JPEG"];

    // Every prefix of a file and every file with one byte inverted: each decodes or is refused in our
    // words, never with another exception.
    [Theory]
    [MemberData(nameof(Formats))]
    public void Cut_or_corrupted_files_decode_or_are_refused_and_nothing_else(string format)
    {
        var file = format == "PNG" ? Interlaced() : Jpeg(8, 8, Red, Blue);
        var damaged = Enumerable.Range(0, file.Length).Select(n => file[..n])
            .Concat(Enumerable.Range(0, file.Length).Select(at =>
            {
                var copy = (byte[])file.Clone();
                copy[at] ^= 0xFF;
                return copy;
            }));

        foreach (var bytes in damaged)
        {
            // A picture that does decode is not examined, since a changed byte can still leave a
            // readable file; any other exception escapes and fails the test.
            try
            {
                ImageDecoder.Decode(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// Allows a difference of up to 23 in red, green and blue; alpha is not compared.
    /// </summary>
    static void AssertNear(Color32 expected, Color32 actual) =>
        Assert.True(System.Math.Abs(expected.r - actual.r) < 24 && System.Math.Abs(expected.g - actual.g) < 24 && System.Math.Abs(expected.b - actual.b) < 24,
            $"expected about {expected}, got {actual}");

    static byte[] PngHeaderAlone(int width, int height)
    {
        var file = Filtered(0)[..33]; // signature, then the header chunk: length, type, 13 bytes, checksum
        // Width starts at 16, after the 8-byte signature and the chunk's 4-byte length and 4-byte
        // type; height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        return file;
    }

    static byte[] JpegUpToFrameHeader(byte[] jpeg)
    {
        int frame = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        // The length field counts its own 2 bytes but not the 2-byte marker, so the marker is
        // added: a length of 17 ends the slice at frame + 19.
        return jpeg[..(frame + 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(frame + 2)))];
    }

    // The image data chunk's length says 1 GB.
    static byte[] LengthPastTheEnd()
    {
        var file = Filtered(0);
        // The image data chunk starts right after the 33 bytes of signature and header, and its
        // first 4 bytes are its length.
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(33), 1 << 30);
        return file;
    }

    // A 1x1 picture needs 5 bytes of image data; this one's inflate to 64 MB of zeros.
    static byte[] Bomb()
    {
        using var compressed = new MemoryStream();
        // Has to be closed before ToArray, as closing writes the end of the compressed data;
        // leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++) zlib.Write(zeros);
        }
        return PngWithData(1, 1, 8, Rgba, interlaced: false, compressed.ToArray());
    }
}
