/*
 * Pins which asset names SafeName accepts. Problem returns null for a good name and a reason for a
 * bad one, IsValid gives the same answer as a bool, and BundleWriter applies the rule when an
 * asset is added.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class SafeNameTests
{
    [Theory]
    [InlineData("Interactable")]
    [InlineData("rocket-2.1_final")]
    [InlineData("a")]
    [InlineData("con-game")]
    public void Plain_names_are_safe(string name) => Assert.Null(SafeName.Problem(name));

    /// <summary>
    /// CON and nul.txt are Windows device names, reserved in either case and even with an
    /// extension. "con-game" above is allowed because only the whole stem counts.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:")]
    [InlineData("x?y")]
    [InlineData("x#y")]
    [InlineData("a b")]
    [InlineData("caf\u00e9")]
    [InlineData("CON")]
    [InlineData("nul.txt")]
    [InlineData("line\nbreak")]
    public void Names_that_could_change_a_path_or_link_are_refused(string? name)
    {
        Assert.NotNull(SafeName.Problem(name));
        Assert.False(SafeName.IsValid(name));
    }

    [Fact]
    public void A_name_longer_than_the_limit_is_refused() =>
        Assert.False(SafeName.IsValid(new string('a', SafeName.MaxLength + 1)));

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/name")]
    public void The_writer_refuses_unsafe_asset_names(string name) =>
        Assert.Throws<ArgumentException>(() => new BundleWriter().AddText(name, "x"));
}
