/*
 * Pins which links DeepLinks turns into a bundle path and which it refuses. An accepted link has a
 * url parameter naming exactly two path parts, and the result has no leading slash and one
 * trailing slash. A refused link gives null and leaves a log entry. The constructor points the
 * static content address at ContentHost, against which links that claim a domain are compared, and
 * Dispose puts the old address back for other tests.
 */
using Engine;
using Korvane;
using KorvaneHub.Core;

namespace KorvaneHub.Tests.Feed;

public sealed class DeepLinkTests : IDisposable
{
    const string ContentHost = "http://content.test:8080/";
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the address from before
    /// the constructor replaces it.
    /// </summary>
    readonly string previousContent = KorvaneSettings.KorvaneURL;

    public DeepLinkTests() => KorvaneSettings.KorvaneURL = ContentHost;

    public void Dispose() => KorvaneSettings.KorvaneURL = previousContent;

    /// <summary>
    /// With hasDomain set to yes or false the korvane scheme is still accepted; in the TRUE case
    /// host and port equal those of ContentHost.
    /// </summary>
    [Theory]
    [InlineData("korvane://open?url=company%2Fgame", "company/game/")]
    [InlineData("korvane://open?url=%2Fcompany%2Fgame%2F", "company/game/")]
    [InlineData("korvane://open?url=/company/game/", "company/game/")]
    [InlineData("korvane://open?url=company%2Fgame&hasDomain=yes", "company/game/")]
    [InlineData("korvane://open?url=company%2Fgame&hasDomain=false", "company/game/")]
    [InlineData("http://content.test:8080/open?url=company%2Fgame&hasDomain=TRUE", "company/game/")]
    [InlineData("korvane://open?url=my.studio%2Fgame_2-b", "my.studio/game_2-b/")]
    public void A_link_to_a_bundle_of_the_content_host_gives_its_path(string link, string path) =>
        Assert.Equal(path, DeepLinks.GetBundlePathFromDeepLink(link));

    /// <summary>
    /// The url is absent or empty, has one or three parts, holds dot-dot, a backslash, a query or a
    /// scheme, or still has a percent sign once decoded (%252F becomes %2F). The last two claim a
    /// domain whose host or port differs, 9999 against 8080.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("korvane://open")]
    [InlineData("korvane://open?title=game")]
    [InlineData("korvane://open?url=")]
    [InlineData("korvane://open?url=game")]
    [InlineData("korvane://open?url=company%2Fgame%2Fextra")]
    [InlineData("korvane://open?url=..%2Fprefs")]
    [InlineData("korvane://open?url=%2E%2E%2Fprefs")]
    [InlineData("korvane://open?url=company%2F..")]
    [InlineData("korvane://open?url=company%5Cgame")]
    [InlineData("korvane://open?url=company%2Fgame%3Fv%3D1")]
    [InlineData("korvane://open?url=https%3A%2F%2Fevil.example%2Fa%2Fb")]
    [InlineData("korvane://open?url=company%2Fgame%252F")]
    [InlineData("korvane://open?url=company%2Fgame%ZZ")]
    [InlineData("https://evil.example/open?url=company%2Fgame&hasDomain=true")]
    [InlineData("http://content.test:9999/open?url=company%2Fgame&hasDomain=true")]
    public void Anything_else_opens_nothing_and_says_why(string link)
    {
        using var log = Log.Capture();

        Assert.Null(DeepLinks.GetBundlePathFromDeepLink(link));

        Assert.Contains(log.At(LogLevel.Warning), entry => entry.Message.StartsWith("Deep link refused: "));
    }

    [Fact]
    public void A_link_claiming_a_domain_that_is_no_address_reports_it()
    {
        using var log = Log.Capture();

        // The text before the query can't be read as an address, so this is reported as an error
        // and not just as a refusal warning.
        Assert.Null(DeepLinks.GetBundlePathFromDeepLink("not a link?url=company%2Fgame&hasDomain=true"));

        Assert.Contains(log.At(LogLevel.Error), entry => entry.Message.StartsWith("Invalid URL: "));
    }

    /// <summary>
    /// The match is on capital %2F and %3A, so %2f stays. In a%252Fb the percent sign is followed
    /// by 25, so nothing matches there either.
    /// </summary>
    [Theory]
    [InlineData("company%2Fgame", "company/game")]
    [InlineData("https%3A%2F%2Fhost%2Fa", "https://host/a")]
    [InlineData("a%252Fb", "a%252Fb")]
    [InlineData("a%2fb%20c", "a%2fb%20c")]
    public void Only_escaped_slashes_and_colons_are_decoded(string url, string fixedUrl) =>
        Assert.Equal(fixedUrl, DeepLinks.FixURL(url));

    /// <summary>
    /// An explicit port is kept; path, query and the trailing slash are dropped.
    /// </summary>
    [Theory]
    [InlineData("https://host.example:8443/path?x=1", "https://host.example:8443")]
    [InlineData("http://host.example/", "http://host.example")]
    public void The_domain_of_an_address_is_its_scheme_and_authority(string url, string domain) =>
        Assert.Equal(domain, DeepLinks.GetDomainName(url));
}
