/*
 * Pins how Link.Combine joins address and path parts with single forward slashes, and which
 * arguments it refuses.
 */
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class LinkTests
{
    /// <summary>
    /// Slashes are trimmed only where parts meet, so the last part keeps one closing slash.
    /// Backslashes become forward slashes, an empty middle part still adds its separator ("a//b"),
    /// and a part starting with "&amp;" or "?" gets a slash before it as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "https://host/", "bundles", "acme/rocket/" }, "https://host/bundles/acme/rocket/")]
    [InlineData(new[] { "a\\b/", "/c/" }, "a/b/c/")]
    [InlineData(new[] { "/x/" }, "x/")]
    [InlineData(new[] { "a", "", "b" }, "a//b")]
    [InlineData(new[] { "a", "b", "" }, "a/b/")]
    [InlineData(new[] { "//a//", "//b//", "//c" }, "a/b/c")]
    [InlineData(new[] { "https://host/play?url=bundles/", "acme/rocket", "&title=Rocket%20Ride" }, "https://host/play?url=bundles/acme/rocket/&title=Rocket%20Ride")]
    [InlineData(new[] { "base", "?1.2.0" }, "base/?1.2.0")]
    [InlineData(new[] { "C:\\games\\", "acme\\rocket" }, "C:/games/acme/rocket")]
    public void Combine_trims_slashes_between_parts_but_keeps_the_last_end(string[] parts, string expected)
        => Assert.Equal(expected, Link.Combine(parts));

    [Fact]
    public void Combine_without_parts_is_an_argument_error()
    {
        // An empty list and a null array both raise ArgumentException.
        var empty = Assert.Throws<ArgumentException>(() => Link.Combine());
        Assert.StartsWith("At least one part must be provided.", empty.Message);
        Assert.Throws<ArgumentException>(() => Link.Combine(null!));
    }

    [Fact]
    public void Combine_refuses_a_missing_part() => Assert.Throws<ArgumentNullException>(() => Link.Combine("a", null!, "b"));
}
