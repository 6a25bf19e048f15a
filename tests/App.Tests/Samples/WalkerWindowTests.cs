using App.Tests.Feed;
using Bundler.Launch;
using TestSupport;

namespace App.Tests.Samples;

/// <summary>
/// The walker sample in a real window: the rigged figure stands idle, walks toward a tap with a burst of sparks
/// where the tap landed and a trail behind it. Its screenshots are kept in "walker-window" beside the tests.
/// </summary>
public sealed class WalkerWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("walker-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "walker-window");

    public WalkerWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_figure_walks_toward_a_tap_with_a_burst_of_sparks_and_a_trail()
    {
        string content = Pack();
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            "wait-live", "frames 20", $"screenshot {Shot("idle")}",
            "tap 0.75 0.6", "frames 10", $"screenshot {Shot("burst")}",
            "frames 40", $"screenshot {Shot("walked")}",
        ]);

        var run = AppProcess.RunOnDisplay("--content-folder", content, "--drive", script);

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

    string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>The count of the clothes' blue pixels in the card's middle, and their mean x.</summary>
    static (int MeanX, int Count) Blue(PngImage image)
    {
        long sum = 0;
        int count = 0;
        foreach (var (x, y) in Middle(image))
        {
            uint p = image[x, y];
            int r = Channel(p, 24), g = Channel(p, 16), b = Channel(p, 8);
            if (b > 120 && b > r + 60 && b > g + 20 && g < 160) { sum += x; count++; }
        }
        return (count == 0 ? 0 : (int)(sum / count), count);
    }

    static int Warm(PngImage image) => Middle(image).Count(at =>
    {
        uint p = image[at.X, at.Y];
        int r = Channel(p, 24), g = Channel(p, 16), b = Channel(p, 8);
        return r > 150 && b < 110 && r > b + 120 && g > 70;
    });

    static IEnumerable<(int X, int Y)> Middle(PngImage image)
    {
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y++)
            for (int x = 0; x < image.Width * 5 / 6; x++)
                yield return (x, y);
    }

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    /// <summary>Packs the sample with the bundler.</summary>
    string Pack()
    {
        string content = Path.Combine(folder, "content");
        var packing = BundlerProcess.Pack(content, [Path.Combine(FeedWindowTests.RepositoryRoot(), "samples", "walker")], ChildProgram.Path("tools/bundler", "Bundler.dll"));
        Assert.True(packing.ExitCode == 0, $"packing the walker sample failed:\n{packing.Errors}");
        return content;
    }
}
