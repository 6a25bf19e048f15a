/*
 * Pins the static helpers and settings of KorvaneSettings: splitting bundle addresses, raising
 * version texts, choosing the bundle folder and the content base, and the shipped limits. Failures
 * take two forms: an unusable address is logged as an error and gives an empty text, whereas a bad
 * version or a missing user identity throws. The folder and content base tests change process-wide
 * state, so they restore it in a finally block to keep other tests from seeing their values.
 */
using Engine;
using Engine.Storage;

namespace Korvane.Tests.Runtime;

public class KorvaneSettingsTests
{
    /// <summary>
    /// Each row holds the address, its last two segments, the second last, the last, and the two
    /// before the last. Segments count from the end, so adding /skins turns rocket into the
    /// company. Empty segments from doubled or trailing slashes are dropped, and %2F is not
    /// decoded, so it does not split a segment.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Addresses => new()
    {
        { "https://host/bundles/acme/rocket", "acme/rocket", "acme", "rocket", "bundles/acme" },
        { "https://host/bundles/acme/rocket/", "acme/rocket", "acme", "rocket", "bundles/acme" },
        { "https://host/bundles/acme/rocket/skins", "rocket/skins", "rocket", "skins", "acme/rocket" },
        { "https://host//bundles//acme//rocket//", "acme/rocket", "acme", "rocket", "bundles/acme" },
        { "https://host/bundles/ac%2Fme/rocket", "ac%2Fme/rocket", "ac%2Fme", "rocket", "bundles/ac%2Fme" },
    };

    [Theory, MemberData(nameof(Addresses))]
    public void Bundle_addresses_split_into_their_last_segments(string url, string path, string company, string game, string assetPath)
    {
        Assert.Equal(path, KorvaneSettings.GetInteractablePath(url));
        Assert.Equal(company, KorvaneSettings.GetCompanyName(url));
        Assert.Equal(game, KorvaneSettings.GetGameName(url));
        Assert.Equal(assetPath, KorvaneSettings.GetInteractablePathFromDownloadableAsset(url));
    }

    /// <summary>
    /// "rocket/" has one segment where the path needs two, "acme/rocket" has two where the asset
    /// path needs three, and "///" has none. Both path helpers report under the name GetCleanPath,
    /// the other two under their own.
    /// </summary>
    public static TheoryData<string?, Func<string?, string>, string> Refused => new()
    {
        { null, KorvaneSettings.GetInteractablePath, "GetCleanPath -> URL is null!" },
        { "", KorvaneSettings.GetInteractablePathFromDownloadableAsset, "GetCleanPath -> URL is null!" },
        { "", KorvaneSettings.GetCompanyName, "GetCompanyName -> URL is null!" },
        { null, KorvaneSettings.GetGameName, "GetGameName -> URL is null!" },
        { "rocket/", KorvaneSettings.GetInteractablePath, "GetCleanPath -> URL has too few segments: rocket/" },
        { "acme/rocket", KorvaneSettings.GetInteractablePathFromDownloadableAsset, "GetCleanPath -> URL has too few segments: acme/rocket" },
        { "///", KorvaneSettings.GetGameName, "GetGameName -> URL has too few segments: ///" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Addresses_without_the_segments_give_an_error_line_and_the_empty_text(string? url, Func<string?, string> operation, string error)
    {
        using var log = Log.Capture();
        Assert.Equal("", operation(url));
        // Comparing the whole list also proves that one bad call logs exactly one error.
        Assert.Equal([error], log.At(LogLevel.Error).Select(entry => entry.Message));
    }

    /// <summary>
    /// The results are those of reading all digits as one number, adding one and putting the dots
    /// back, counted from the right. 1.9.9 is 199, becomes 200 and gives 2.0.0; 9.9 is 99, becomes
    /// 100 and gives 10.0. Leading zeros are kept (0.09 gives 0.10), empty parts stay empty, and an
    /// empty text counts as zero.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", "1.1.0")]
    [InlineData("1.9.9", "2.0.0")]
    [InlineData("9.9", "10.0")]
    [InlineData("0.0.1", "0.0.2")]
    [InlineData("0.09", "0.10")]
    [InlineData("99", "100")]
    [InlineData("1..2", "1..3")]
    [InlineData("", "1")]
    public void IncrementVersion_keeps_the_digit_layout_and_carries_left(string version, string next)
        => Assert.Equal(next, KorvaneSettings.IncrementVersion(version));

    /// <summary>
    /// 2.147483647 overflows although neither part does so alone, because its joined digits are
    /// int.MaxValue and adding one no longer fits. Spaces and signs are refused as well as letters.
    /// </summary>
    [Theory]
    [InlineData("2147483647", typeof(OverflowException))]
    [InlineData("2.147483647", typeof(OverflowException))]
    [InlineData("1.a", typeof(FormatException))]
    [InlineData("1. 2", typeof(FormatException))]
    [InlineData("-1", typeof(FormatException))]
    public void IncrementVersion_refuses_what_is_not_a_version(string version, Type failure)
        => Assert.Throws(failure, () => KorvaneSettings.IncrementVersion(version));

    [Fact]
    public void Bundle_files_live_in_the_games_folder_of_the_app_data_unless_overridden()
    {
        var previous = Environment.GetEnvironmentVariable(AppPaths.DataDirVariable);
        var data = Path.Combine(Path.GetTempPath(), "korvane-settings-test");
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, data);
            Assert.Equal(Path.Combine(data, "games"), KorvaneSettings.LocalBundleDirectory);

            KorvaneSettings.LocalBundleDirectory = "/elsewhere";
            Assert.Equal("/elsewhere", KorvaneSettings.LocalBundleDirectory);
        }
        finally
        {
            // Null is written rather than a value read earlier, because a read gives the computed
            // folder and writing that back would pin it as an override.
            KorvaneSettings.LocalBundleDirectory = null;
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, previous);
        }
    }

    [Fact]
    public void Bundles_lie_under_the_content_base()
    {
        var previous = KorvaneSettings.KorvaneURL;
        try
        {
            KorvaneSettings.KorvaneURL = "https://content.test/";
            // The base ends in a slash and the result must still have just one before "bundles".
            Assert.Equal("https://content.test/bundles", KorvaneSettings.BundlesPath);
        }
        finally
        {
            KorvaneSettings.KorvaneURL = previous;
        }
    }

    [Fact]
    public void The_shipped_settings_carry_the_default_limits()
    {
        var limits = KorvaneSettings.Runtime;
        Assert.Equal((10, 5, 999, 10, 1, 1.0f),
            (limits.ComplexityErrorThreshold, limits.ComplexityWarningThreshold, limits.MaxInstantiatePerFrameAsync,
             limits.MaxInstantiatePerFrame, limits.LightLimit, limits.ResoulutionScale));
    }

    [Fact]
    public void The_app_ships_no_authoring_identity()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => KorvaneSettings.User);
        Assert.Equal("Please Enter API Key and Company Name under Korvane/User Settings", missing.Message);
    }
}
