namespace App.Tests.Samples;

/// <summary>
/// The wayfinder sample in a real window: a tap on the far floor sends the blue agent round the blocks
/// and over the gap by its link, while the orange platform rides its spline. Its screenshots are kept in
/// "wayfinder-window" beside the tests.
/// </summary>
public sealed class WayfinderWindowTests : IDisposable
{
    readonly SampleWindow window = new("wayfinder");

    public void Dispose() => window.Dispose();

    [Fact]
    public void The_agent_walks_to_a_tap_on_the_far_floor_and_the_platform_rides_its_track()
    {
        var run = window.Run(
            "wait-live", "frames 20", $"screenshot {Shot("before")}",
            "tap 0.72 0.62", "frames 240", $"screenshot {Shot("after")}");

        Assert.True(run.ExitCode == 0, run.ToString());
        var before = PngImage.Load(Shot("before"));
        var after = PngImage.Load(Shot("after"));
        var (beforeX, beforeCount) = Mean(before, Blue);
        var (afterX, afterCount) = Mean(after, Blue);
        Assert.True(beforeCount > 150 && afterCount > 150, $"the agent covers {beforeCount} and {afterCount} pixels");
        // It started on the west floor (left of the middle) and stands on the east floor after the tap.
        Assert.True(beforeX < before.Width / 2 && afterX > after.Width / 2, $"the agent stood at x {beforeX} and is at x {afterX} (width {after.Width})");
        var (platformBefore, _) = Mean(before, Orange);
        var (platformAfter, platformCount) = Mean(after, Orange);
        Assert.True(platformCount > 100 && Math.Abs(platformAfter - platformBefore) > 10, $"the platform was at x {platformBefore} and is at x {platformAfter}");
    }

    string Shot(string name) => window.Shot(name);

    static bool Blue(int r, int g, int b) => b > 120 && b > r + 60 && b > g + 30;

    static bool Orange(int r, int g, int b) => r > 170 && g > 70 && g < 170 && b < 90;

    /// <summary>The mean x of the pixels in the card (below the top bar, above the caption, left of the buttons) that pass the test, and their count.</summary>
    static (int MeanX, int Count) Mean(PngImage image, Func<int, int, int, bool> wanted)
    {
        long sum = 0;
        int count = 0;
        for (int y = image.Height / 12; y < image.Height * 4 / 5; y++)
            for (int x = 0; x < image.Width * 5 / 6; x++)
            {
                uint p = image[x, y];
                if (wanted(SampleWindow.Channel(p, 24), SampleWindow.Channel(p, 16), SampleWindow.Channel(p, 8))) { sum += x; count++; }
            }
        return (count == 0 ? 0 : (int)(sum / count), count);
    }
}
