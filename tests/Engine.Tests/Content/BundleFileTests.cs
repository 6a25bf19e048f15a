/*
 * Pins the framing that BundleFile puts around a payload: a 64-byte header, then the payload, then
 * padding up to at least 2048 bytes. Pack is checked through a round trip with Unpack. The failure
 * tests start from the valid bytes of BundleFixtures, damage one thing, and expect a
 * BundleLoadException with the matching BundleError.
 */
using System.Buffers.Binary;
using Engine.Content;

namespace Engine.Tests.Content;

public class BundleFileTests
{
    /// <summary>
    /// 2048 - 64 = 1984 payload bytes exactly fill the minimum file. One more gives 1985 + 64 =
    /// 2049, so from there on no padding is added.
    /// </summary>
    [Theory]
    [InlineData(0, 2048)]
    [InlineData(100, 2048)]
    [InlineData(2048 - 64, 2048)]
    [InlineData(2048 - 63, 2049)]
    [InlineData(10_000, 10_064)]
    public void Pack_pads_to_the_minimum_and_gives_the_payload_back(int payloadBytes, int fileBytes)
    {
        var payload = Enumerable.Range(0, payloadBytes).Select(i => (byte)(i * 7 + 1)).ToArray();

        var file = BundleFile.Pack(payload);

        Assert.Equal(fileBytes, file.Length);
        Assert.Equal(payload, file[BundleFile.Unpack(file, BundleLimits.Default)]);
    }

    /// <summary>
    /// 0, 5 and 63 stop inside the 64-byte header, 64 leaves the header with no payload, and 2047
    /// loses only the last byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(2047)]
    public void A_file_cut_short_is_reported_truncated(int keptBytes)
    {
        var file = BundleFixtures.Bytes();

        var error = Assert.Throws<BundleLoadException>(() => BundleFile.Unpack(file.AsSpan(0, keptBytes), BundleLimits.Default));

        Assert.Equal(BundleError.Truncated, error.Error);
        Assert.Contains("truncated", error.Message);
    }

    /// <summary>
    /// Each offset lands in a different region: below 64 are header fields, 64 + 30 is inside the
    /// payload, and 2047 is the last padding byte. The empty message part matches any text, so that
    /// row checks only the error kind.
    /// </summary>
    public static TheoryData<string, int, BundleError, string> Alterations => new()
    {
        { "magic", 0, BundleError.NotABundle, "header" },
        { "version", 8, BundleError.UnsupportedVersion, "version" },
        { "header size", 12, BundleError.Altered, "header size" },
        { "payload length", 24, BundleError.Altered, "" },
        { "hash", 40, BundleError.Altered, "SHA-256" },
        { "payload", 64 + 30, BundleError.Altered, "SHA-256" },
        { "padding", 2047, BundleError.Altered, "padding" },
    };

    [Theory]
    [MemberData(nameof(Alterations))]
    public void Any_changed_byte_fails_with_its_reason(string what, int offset, BundleError expected, string messagePart)
    {
        var file = BundleFixtures.Bytes();
        // Offset 2047 is padding only while the fixture fits in the minimum size. A larger fixture
        // would turn the padding row into a payload change.
        Assert.True(file.Length == 2048, "the fixture is expected to be padded");
        file[offset] ^= 0x5A;

        var error = Assert.Throws<BundleLoadException>(() => BundleFile.Unpack(file, BundleLimits.Default));

        Assert.True(expected == error.Error, $"{what}: {error.Error}: {error.Message}");
        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void Bytes_after_the_stated_end_are_an_alteration()
    {
        var file = BundleFixtures.Bytes().Append((byte)0).ToArray();

        Assert.Equal(BundleError.Altered, Assert.Throws<BundleLoadException>(() => BundleFile.Unpack(file, BundleLimits.Default)).Error);
    }

    [Fact]
    public void A_header_claiming_more_than_the_limit_is_oversized_before_anything_is_hashed()
    {
        var file = BundleFixtures.Bytes();
        // The eight bytes at offset 16 hold a little-endian size. Expecting Oversized, not
        // Altered, pins that the limit is checked ahead of the other comparisons.
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(16), long.MaxValue);

        var error = Assert.Throws<BundleLoadException>(() => BundleFile.Unpack(file, BundleLimits.Default));

        Assert.Equal(BundleError.Oversized, error.Error);
    }

    [Fact]
    public void A_file_above_the_size_limit_is_refused_without_reading_it()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, BundleFixtures.Bytes());

            // The fixture is 2048 bytes, so a limit of 2047 is exceeded by a single byte.
            var error = Assert.Throws<BundleLoadException>(() => BundleFile.ReadFile(path, new BundleLimits { MaxFileBytes = 2047 }));

            Assert.Equal(BundleError.Oversized, error.Error);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
