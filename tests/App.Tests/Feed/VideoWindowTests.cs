using Bundler.Launch;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TestSupport;

namespace App.Tests.Feed;

/// <summary>
/// The cinema sample in a real window: its packed reel plays on its screen inside the card, and a tap
/// opens the trailer in the video overlay over the feed, streamed from a loopback host of this test.
/// The screenshots are kept in "video-window" beside the tests.
/// </summary>
public sealed class VideoWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("video-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "video-window");
    readonly TcpListener host = new(IPAddress.Loopback, 0);

    public VideoWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        host.Stop();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_reel_plays_on_the_cards_surface_and_a_tap_opens_the_trailer_over_the_feed()
    {
        string content = PackCinema(ServeTrailer());
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            "wait-live", "wait-video", "frames 5", $"screenshot {Shot("reel-a")}", "frames 20", $"screenshot {Shot("reel-b")}",
            "tap 0.5 0.45", "frames 60", $"screenshot {Shot("overlay")}",
        ]);

        var run = AppProcess.RunOnDisplay("--content-folder", content, "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var (reelA, trailerA) = Count("reel-a");
        var (reelB, _) = Count("reel-b");
        Assert.True(reelA > 1000 && reelB > 1000, $"the reel's colours cover {reelA} and {reelB} pixels of the card");
        Assert.True(Differ("reel-a", "reel-b") > 1000, "the reel does not move between the two screenshots");
        var (reelOverlay, trailer) = Count("overlay");
        Assert.True(trailer > 3000 && trailer > 10 * Math.Max(trailerA, 1), $"the overlay shows {trailer} trailer pixels (before the tap {trailerA}); {run}");
        Assert.True(reelOverlay < reelA / 4, $"the reel still shows ({reelOverlay} pixels) under the overlay");
    }

    string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>
    /// Pixels of the middle of the window in the reel's colours (blue at 128; red and green run from dark up, so
    /// the first frames are near black apart from their blue) and in the trailer's strong colours.
    /// </summary>
    (int Reel, int Trailer) Count(string shot)
    {
        var image = PngImage.Load(Shot(shot));
        int reel = 0, trailer = 0;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            for (int x = image.Width / 8; x < image.Width * 7 / 8; x++)
            {
                uint pixel = image[x, y];
                int r = Channel(pixel, 24), g = Channel(pixel, 16), b = Channel(pixel, 8);
                int high = Math.Max(r, Math.Max(g, b)), low = Math.Min(r, Math.Min(g, b));
                if (Math.Abs(b - 128) <= 16) reel++;
                else if (high - low > 120) trailer++;
            }
        return (reel, trailer);
    }

    int Differ(string before, string after)
    {
        var a = PngImage.Load(Shot(before));
        var b = PngImage.Load(Shot(after));
        int changed = 0;
        for (int y = a.Height / 4; y < a.Height * 3 / 4; y++)
            for (int x = a.Width / 8; x < a.Width * 7 / 8; x++)
                if (Math.Abs(Channel(a[x, y], 24) - Channel(b[x, y], 24)) + Math.Abs(Channel(a[x, y], 16) - Channel(b[x, y], 16)) > 24) changed++;
        return changed;
    }

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    /// <summary>Serves the sample's trailer over loopback HTTP; gives its address.</summary>
    string ServeTrailer()
    {
        byte[] trailer = File.ReadAllBytes(Path.Combine(RepositoryRoot(), "samples", "cinema", "metadata", "trailer.mp4"));
        host.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await host.AcceptTcpClientAsync(); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            _ = await stream.ReadAsync(new byte[8192]);
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                                $"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {trailer.Length}\r\nConnection: close\r\n\r\n"));
                            await stream.WriteAsync(trailer);
                        }
                        catch (IOException) { }
                    }
                });
            }
        });
        return $"http://127.0.0.1:{((IPEndPoint)host.LocalEndpoint).Port}/trailer.mp4";
    }

    /// <summary>The cinema sample with its trailer address pointed at this test's host, packed by the bundler built beside the tests.</summary>
    string PackCinema(string trailerAddress)
    {
        string source = Path.Combine(RepositoryRoot(), "samples", "cinema");
        string target = Path.Combine(folder, "sources", "cinema");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        string scene = Path.Combine(target, "scene.json");
        string text = File.ReadAllText(scene);
        string sampleAddress = "http://127.0.0.1:5080/content/bundles/samples/cinema/metadata/trailer.mp4";
        Assert.Contains(sampleAddress, text);
        File.WriteAllText(scene, text.Replace(sampleAddress, trailerAddress));
        string content = Path.Combine(folder, "content");
        var packing = BundlerProcess.Pack(content, [target], ChildProgram.Path("tools/bundler", "Bundler.dll"));
        Assert.True(packing.ExitCode == 0, $"packing the cinema failed:\n{packing.Errors}");
        return content;
    }

    static string RepositoryRoot() => FeedWindowTests.RepositoryRoot();
}
