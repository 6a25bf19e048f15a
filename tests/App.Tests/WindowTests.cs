/*
 * Starts the app as a child process through AppProcess and judges it from outside, by its exit
 * code, its error output and the screenshot it leaves. One test reads the picture back, one sends
 * it to a folder that is not there, and one takes away a usable display. Screenshots go into a
 * temporary folder that is deleted with the test object.
 */
namespace App.Tests;

/// <summary>The real window, in a child process on a virtual display.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("app-window-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Screenshot_of_frame_n_has_the_window_size_and_shows_the_scene()
    {
        string shot = Path.Combine(folder, "frame.png");

        var run = AppProcess.RunOnDisplay("--screenshot", shot, "--frames", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var clear = new Engine.Hosting.WindowSettings().Background;
        uint centre = image[image.Width / 2, image.Height / 2];
        // Packs the background as RGBA with red in the top byte, the layout the image indexer
        // returns, so the two numbers compare directly.
        Assert.Equal((uint)(clear.r << 24 | clear.g << 16 | clear.b << 8 | clear.a), centre);
        // A corner unlike the centre shows that something was drawn, since a frame of plain
        // background would pass the check above.
        Assert.NotEqual(centre, image[0, 0]);
    }

    [Fact]
    public void Screenshot_that_cannot_be_written_is_reported_as_a_failure()
    {
        // "missing-folder" is never created, so the path cannot be opened for writing.
        string shot = Path.Combine(folder, "missing-folder", "frame.png");

        var run = AppProcess.RunOnDisplay("--screenshot", shot, "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"could not save the screenshot to {shot}", run.Stderr);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("unset", "the DISPLAY environment variable is not set")]
    [InlineData("no server", "cannot connect to the X server at DISPLAY=:7391")]
    [InlineData("server without GLX", "has no GLX (OpenGL) extension")]
    public void Without_a_usable_display_the_app_says_so_and_exits_instead_of_crashing(string display, string reason)
    {
        // Only the GLX case starts a server; for the others this is null, which using accepts. It
        // must outlive the run below, which connects to its display.
        using var withoutGlx = display == "server without GLX" ? new BareXServer($"{AppProcess.XvfbScreen} -extension GLX") : null;
        var run = display switch
        {
            "unset" => AppProcess.RunWithDisplay(null),
            "no server" => AppProcess.RunWithDisplay(":7391"),
            _ => AppProcess.RunWithDisplay(withoutGlx!.Display),
        };

        // Exit code 1 is ours; a crash in the window start would be a signal (139 for SIGSEGV).
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith("No usable display: ", run.Stderr);
        Assert.Contains(reason, run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }
}
