/*
 * Pins down what LaunchOptions.Parse makes of a command line, without starting the app. One theory
 * pairs argument lists with the exact options they must give, the other pairs bad lists with a
 * piece of the message their UsageException must carry.
 */
namespace App.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// A row names just the options that differ from a new LaunchOptions; the rest must keep their
    /// defaults. Feed is therefore the default mode: the row with --mode feed and --debug-buffers
    /// expects no Mode and still has to match.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Accepted => new()
    {
        { [], new LaunchOptions() },
        { ["--frames", "1"], new LaunchOptions { Frames = 1 } },
        { ["--headless", "--frames", "30"], new LaunchOptions { Headless = true, Frames = 30 } },
        { ["--screenshot", "out/shot.PNG", "--frames", "5"], new LaunchOptions { ScreenshotPath = "out/shot.PNG", Frames = 5 } },
        { ["--frames", "5", "--screenshot", "shot.png"], new LaunchOptions { ScreenshotPath = "shot.png", Frames = 5 } },
        { ["--mode", "random"], new LaunchOptions { Mode = HubMode.Random } },
        { ["--mode", "feed"], new LaunchOptions { Mode = HubMode.Feed } },
        { ["--debug-buffers"], new LaunchOptions { DebugBuffers = true } },
        { ["--mode", "feed", "--debug-buffers"], new LaunchOptions { DebugBuffers = true } },
        { ["--gizmos"], new LaunchOptions { DrawGizmos = true } },
        { ["--drive", "steps.txt", "--fixed-frame-time"], new LaunchOptions { DrivePath = "steps.txt", FixedFrameTime = true } },
        // Help wins over anything else so that a confused user always gets the usage text.
        { ["--headless", "--help"], new LaunchOptions { Headless = true, ShowHelp = true } },
    };

    /// <summary>
    /// The two sides are separate instances, so this relies on LaunchOptions comparing by value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parses_valid_command_lines(string[] args, LaunchOptions expected) =>
        Assert.Equal(expected, LaunchOptions.Parse(args));

    /// <summary>
    /// An option name is not taken as a value, so --frames before --headless lacks one, while -4 is
    /// taken and refused as a number. 99999999999 is too big for 32 bits and gets the same message
    /// as 0. Mode names are case-sensitive, though a .PNG ending in capitals is accepted above.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--fullscreen'", "--fullscreen")]
    [InlineData("unknown argument 'shot.png'", "shot.png")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--screenshot needs a value", "--frames", "3", "--screenshot")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '-4'", "--frames", "-4")]
    [InlineData("--frames needs a whole number of at least 1, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames needs a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames is given more than once", "--frames", "2", "--frames", "3")]
    [InlineData("the file name must end in .png, not 'shot.jpg'", "--frames", "3", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "shot.png")]
    [InlineData("cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "shot.png")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--mode is feed or random, not 'Random'", "--mode", "Random")]
    [InlineData("--mode needs a value", "--mode")]
    [InlineData("--debug-buffers shows the feed's bundle cache, so it needs the feed", "--debug-buffers", "--mode", "random")]
    [InlineData("--debug-buffers is given more than once", "--debug-buffers", "--debug-buffers")]
    public void Refuses_bad_command_lines_with_the_reason(string reason, params string[] args)
    {
        // Throws wants exactly UsageException; a FormatException or OverflowException escaping
        // from the number parsing would fail the row.
        var error = Assert.Throws<UsageException>(() => LaunchOptions.Parse(args));
        Assert.Contains(reason, error.Message);
    }
}
