using Korvane.Runtime;

namespace Korvane.Tests.Runtime;

public class IdGeneratorTests
{
    // The first four bytes of SHA-256 over the UTF-8 bytes, read little-endian: SHA-256("abc") begins
    // ba 78 16 bf; "é" is the two bytes c3 a9 in UTF-8 (hashing UTF-16 would give another id).
    [Theory]
    [InlineData("abc", 0xbf1678baU)]
    [InlineData("", 0x42c4b0e3U)]
    [InlineData("é", 0x7e55994aU)]
    public void GenerateId_reads_the_start_of_the_UTF8_digest_little_endian(string data, uint expected)
        => Assert.Equal(expected, IdGenerator.GenerateId(data));
}
