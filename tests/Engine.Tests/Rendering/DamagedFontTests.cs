/*
 * Spoils copies of the shipped fonts and checks how reading them ends. One test applies named
 * edits, located through the font's own table directory, and demands InvalidDataException; the
 * other overwrites random words and also accepts a font that still reads. Both pass the bytes
 * through Use, which loads the face, looks up glyphs, measures them and rasterizes their outlines,
 * so damage that only shows after loading is met too. The outcome is caught rather than thrown, so
 * that the failure message can name the font and the damage.
 */
using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Fonts come in bundles, so their bytes are outside input: every damaged copy must fail with the
/// reader's own error, never an overflow, an index out of range or a canvas that does not end.
/// </summary>
public class DamagedFontTests
{
    static readonly string[] FontFiles = [Font.DefaultFileName, Font.DefaultBoldFileName];
    /// <summary>
    /// Besides ordinary letters this asks for a character above 0xFFFF, zero, 0xFFFF and the last
    /// Unicode code point, the edges of a character map lookup.
    /// </summary>
    static readonly int[] Characters = ['A', 'g', 'O', '%', 'é', 'ß', '€', '→', 0x1F600, 0, 0xFFFF, 0x10FFFF];

    static byte[] Shipped(string fileName) => File.ReadAllBytes(Path.Combine(Font.FindShippedFolder()!, fileName));

    /// <summary>Offset of a table's directory record.</summary>
    static int Record(byte[] font, string tag)
    {
        // The table count is at byte 4 and the records start at byte 12, 16 bytes apart, so the
        // third one is at 12 + 16 * 2 = 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException(tag);
    }

    /// <summary>
    /// A record holds its table's offset 8 bytes in, after the tag and the checksum.
    /// </summary>
    static int Table(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));

    /// <summary>Reads everything text asks of a face, drawing each glyph as the atlas would.</summary>
    static void Use(byte[] font)
    {
        var face = TrueTypeFace.Load(font);
        foreach (int c in Characters)
        {
            int glyph = face.GlyphIndex(c);
            face.AdvanceWidth(glyph);
            // The scale makes an em 64 pixels: 2048 units give 1/32, but a header spoiled to 2
            // units gives 32 pixels a unit, which would ask for a huge canvas.
            GlyphRasterizer.Rasterize(face.Outline(glyph), 64f / face.UnitsPerEm, 0.2f);
        }
    }

    public static TheoryData<string, Action<byte[]>> Damages => new()
    {
        { "a table offset of 2^31", f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record(f, "glyf") + 8), 0x8000_0000) },
        { "the last table offset", f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record(f, "loca") + 8), uint.MaxValue) },
        { "a character map offset of 2^32 - 1", f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Table(f, "cmap") + 8), uint.MaxValue) },
        { "no glyphs", f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "maxp") + 4), 0) },
        { "2 units per em", f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "head") + 18), 2) },
        { "a glyph table past the end", f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record(f, "glyf") + 8), (uint)f.Length - 2) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_fails_with_the_readers_own_error(string damage, Action<byte[]> spoil)
    {
        foreach (var file in FontFiles)
        {
            var font = Shipped(file);
            spoil(font);

            // This is the generic method at the end of the class; the methods named Record hide
            // xUnit's class of that name here.
            var error = Record<Exception>(() => Use(font));

            Assert.True(error is InvalidDataException, $"{file} with {damage}: {error}");
        }
    }

    [Fact]
    public void Randomly_damaged_fonts_are_read_or_refused_and_never_fail_otherwise()
    {
        // A fixed seed makes failures repeatable, but a round depends on the draws before it, so
        // it can't be rerun alone.
        var random = new Random(25);
        foreach (var file in FontFiles)
        {
            var original = Shipped(file);
            // The undamaged font must read first, or refusals in the rounds below would prove
            // nothing.
            Use(original);
            for (int round = 0; round < 1500; round++)
            {
                var font = (byte[])original.Clone();
                // Mostly the header, directory and the tables' own headers, where offsets live.
                int span = random.Next(3) == 0 ? font.Length : System.Math.Min(font.Length, 4096);
                for (int hits = random.Next(1, 4); hits > 0; hits--)
                {
                    // Stopping 4 bytes short keeps the whole four-byte write inside the array.
                    int at = random.Next(span - 4);
                    // 0x8000_0000 is the smallest value that turns negative when cast to int, and
                    // the maximum overflows when something is added to it.
                    uint value = random.Next(4) switch { 0 => uint.MaxValue, 1 => 0x8000_0000, 2 => 0, _ => (uint)random.Next() };
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);
                }
                // About one copy in ten is also cut short, keeping at least the 12 header bytes
                // and losing at least one byte.
                if (random.Next(10) == 0) font = font[..random.Next(12, font.Length)];

                var error = Record<Exception>(() => Use(font));

                Assert.True(error is null or InvalidDataException, $"{file}, round {round}: {error}");
            }
        }
    }

    /// <summary>
    /// Returns null when the action completes; an exception that is not a T passes through to the
    /// caller.
    /// </summary>
    static T? Record<T>(Action action) where T : Exception
    {
        try
        {
            action();
            return null;
        }
        catch (T e)
        {
            return e;
        }
    }
}
