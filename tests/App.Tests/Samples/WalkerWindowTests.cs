namespace App.Tests.Samples;

/// <summary>
/// The walker sample in a real window: the rigged figure stands idle, walks toward a tap with a burst of sparks
/// where the tap landed and a trail behind it. Its screenshots are kept in "walker-window" beside the tests.
/// </summary>
public sealed class WalkerWindowTests : IDisposable
{
    readonly SampleWindow window = new("walker");

    public void Dispose() => window.Dispose();

    [Fact]
    public void The_figure_walks_toward_a_tap_with_a_burst_of_sparks_and_a_trail()
    {
        var run = window.Run(
            "wait-live", "frames 20", $"screenshot {Shot("idle")}",
            "tap 0.75 0.6", "frames 10", $"screenshot {Shot("burst")}",
            "frames 40", $"screenshot {Shot("walked")}");

        Assert.True(run.ExitCode == 0, run.ToString());
        var idle = PngImage.Load(Shot("idle"));
        var burst = PngImage.Load(Shot("burst"));
        var walked = PngImage.Load(Shot("walked"));
        // The figure's blue clothes are on screen, and they move toward the tap (right of the middle) as it walks.
        var (idleX, idleCount) = Blue(idle);
        var (walkedX, walkedCount) = Blue(walked);
        Assert.True(idleCount > 800 && walkedCount > 800, $"the figure's clothes cover {idleCount} and {walkedCount} pixels");
        Assert.True(walkedX > idleX + 20, $"the figure stood at x {idleX} and is at x {walkedX} after walking toward the tap");
        // Sparks and trail: warm yellow-orange pixels that the idle frame does not have.
        Assert.Equal(0, Warm(idle));
        Assert.True(Warm(burst) > 300, $"only {Warm(burst)} spark pixels after the tap");
    }

    string Shot(string name) => window.Shot(name);

    /// <summary>The count of the clothes' blue pixels in the card's middle, and their mean x.</summary>
    static (int MeanX, int Count) Blue(PngImage image)
    {
        long sum = 0;
        int count = 0;
        foreach (var (x, y) in Middle(image))
        {
            uint p = image[x, y];
            int r = SampleWindow.Channel(p, 24), g = SampleWindow.Channel(p, 16), b = SampleWindow.Channel(p, 8);
            if (b > 120 && b > r + 60 && b > g + 20 && g < 160) { sum += x; count++; }
        }
        return (count == 0 ? 0 : (int)(sum / count), count);
    }

    static int Warm(PngImage image) => Middle(image).Count(at =>
    {
        uint p = image[at.X, at.Y];
        int r = SampleWindow.Channel(p, 24), g = SampleWindow.Channel(p, 16), b = SampleWindow.Channel(p, 8);
        return r > 150 && b < 110 && r > b + 120 && g > 70;
    });

    static IEnumerable<(int X, int Y)> Middle(PngImage image)
    {
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y++)
            for (int x = 0; x < image.Width * 5 / 6; x++)
                yield return (x, y);
    }
}
