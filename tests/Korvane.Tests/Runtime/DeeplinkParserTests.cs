/*
 * Checks the pairs DeeplinkParser.ParseDeepLink takes from a link, joined in order with
 * semicolons.
 */
using Korvane.Runtime;

namespace Korvane.Tests.Runtime;

public class DeeplinkParserTests
{
    /// <summary>
    /// A piece with two equals signs or none is dropped, a repeated key keeps its last value, and
    /// percent codes and spaces stay as written.
    /// </summary>
    public static TheoryData<string?, string> Links => new()
    {
        { "korvane://open", "" },
        { null, "" },
        { "korvane://open?url=bundles/acme/rocket&hasDomain=false", "url=bundles/acme/rocket;hasDomain=false" },
        { "x?url=a&url=b", "url=b" },
        { "x?k=a=b", "" },
        { "x?a=1?b=2", "a=1" },
        { "x?path=a%2Fb", "path=a%2Fb" },
        { "x?=empty&flag&b= spaced ", "=empty;b= spaced " },
        { "x?", "" },
    };

    [Theory, MemberData(nameof(Links))]
    public void ParseDeepLink_reads_the_pairs_of_the_first_query(string? link, string expected)
    {
        var pairs = DeeplinkParser.ParseDeepLink(link).Select(pair => $"{pair.Key}={pair.Value}");
        Assert.Equal(expected, string.Join(";", pairs));
    }
}
