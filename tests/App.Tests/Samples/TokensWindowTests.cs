using System.Diagnostics;
using Bundler.Launch;
using Korvane.DevServer;
using TestSupport;

namespace App.Tests.Samples;

/// <summary>
/// Two players of the tokens sample, each in an app window of its own, both opening it by deep link against
/// one local backend started here, which starts its game server for them. The two apps take turns
/// through each other's screenshots, which are kept in "tokens-window" beside the tests.
/// </summary>
public sealed class TokensWindowTests : IDisposable
{
    const string Link = "korvane://open?url=samples%2Ftokens";

    readonly string content = Directory.CreateTempSubdirectory("tokens-content-").FullName;
    readonly string scripts = Directory.CreateTempSubdirectory("tokens-steps-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "tokens-window");
    // Each app keeps its preferences, bundles and link channel in a folder of its own.
    readonly ChildFolders tapper = new(), watcher = new();

    public TokensWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        tapper.Dispose();
        watcher.Dispose();
        Directory.Delete(content, recursive: true);
        Directory.Delete(scripts, recursive: true);
    }

    [Fact]
    public void A_tap_in_one_window_moves_and_scores_its_token_in_the_other_and_closing_that_app_removes_its_token_there()
    {
        var packing = BundlerProcess.Pack(content, [Path.Combine(RepositoryRoot(), "samples", "tokens")], ChildProgram.Path("tools/bundler", "Bundler.dll"));
        Assert.True(packing.ExitCode == 0, packing.Errors);
        using var backend = DevServer.Start(new DevServerOptions { ContentRoot = content });

        // The link's page opens over the home feed a second after the start; then both wait for each other.
        var tapping = Start(backend, tapper, "tapper",
            "frames 120", "wait-live", "wait-players 2", $"wait-file {Shot("watcher-both")}",
            "tap 0.7 0.6", "frames 60", $"screenshot {Shot("tapper-tapped")}", $"wait-file {Shot("watcher-tapped")}");
        var watching = Start(backend, watcher, "watcher",
            "frames 120", "wait-live", "wait-players 2", "frames 30", $"screenshot {Shot("watcher-both")}",
            $"wait-file {Shot("tapper-tapped")}", "frames 30", $"screenshot {Shot("watcher-tapped")}",
            "wait-players 1", "frames 30", $"screenshot {Shot("watcher-alone")}");

        var tapped = tapping.Finish();
        var watched = watching.Finish();
        Assert.True(tapped.ExitCode == 0, "tapper: " + tapped);
        Assert.True(watched.ExitCode == 0, "watcher: " + watched);

        // The tapper's token moved and scored on the watcher's screen, and went when the tapper closed.
        AssertChanged("watcher-both", "watcher-tapped");
        AssertChanged("watcher-tapped", "watcher-alone");
        Assert.True(OtherPlayersLabel("watcher-both") > 0, "the watcher shows no other player's token before the tap");
        Assert.Equal(0, OtherPlayersLabel("watcher-alone"));
        // One game server ran the match, and it told the backend of each player that left it. A card of the home
        // feed may take a seat of its own before the link's page opens over it, so the seats are counted, not named.
        var server = backend.GameServers.For("samples/tokens");
        Assert.NotNull(server);
        var joins = Seats(backend, "join");
        Assert.True(joins.Length >= 2, "fewer than two players joined: " + string.Join(", ", joins));
        Assert.All(joins, seat => Assert.StartsWith($"match_id={server.MatchId}&", seat));
        Assert.Equal(joins, Seats(backend, "leave"));
    }

    static string[] Seats(DevServer backend, string call) =>
        backend.Requests.To("korvaneserver/" + call).Select(request => request.BodyText).Order(StringComparer.Ordinal).ToArray();

    RunningApp Start(DevServer backend, ChildFolders folders, string name, params string[] steps)
    {
        string script = Path.Combine(scripts, name + ".txt");
        File.WriteAllLines(script, steps);
        return new RunningApp(AppProcess.StartOnDisplay(folders,
            "--backend", backend.Addresses.BackendUrl, "--content", backend.Addresses.ContentUrl, "--deep-link", Link, "--drive", script));
    }

    string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>Enough of the card's middle changed between the two screenshots to be a token moving, appearing or going.</summary>
    void AssertChanged(string before, string after)
    {
        var a = PngImage.Load(Shot(before));
        var b = PngImage.Load(Shot(after));
        int changed = 0;
        for (int y = a.Height / 5; y < a.Height * 4 / 5; y++)
            for (int x = 0; x < a.Width; x++)
                if (Difference(a[x, y], b[x, y]) > 40) changed++;
        Assert.True(changed > 300, $"only {changed} pixels changed between {before} and {after}");
    }

    /// <summary>Pixels in the colour of another player's label (a light blue), which the app's own hub never uses.</summary>
    int OtherPlayersLabel(string shot)
    {
        var image = PngImage.Load(Shot(shot));
        int count = 0;
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y++)
            for (int x = 0; x < image.Width; x++)
            {
                uint pixel = image[x, y];
                int r = Channel(pixel, 24), g = Channel(pixel, 16), b = Channel(pixel, 8);
                if (b > 200 && g > 170 && r < 150) count++;
            }
        return count;
    }

    static int Channel(uint pixel, int shift) => (int)((pixel >> shift) & 0xFF);

    static int Difference(uint a, uint b) =>
        Math.Max(Math.Abs(Channel(a, 24) - Channel(b, 24)), Math.Max(Math.Abs(Channel(a, 16) - Channel(b, 16)), Math.Abs(Channel(a, 8) - Channel(b, 8))));

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    /// <summary>An app started side by side with another, and what it writes.</summary>
    sealed class RunningApp(Process process)
    {
        readonly Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> stderr = process.StandardError.ReadToEndAsync();

        public AppRun Finish()
        {
            using (process) return AppProcess.Finish(process, stdout, stderr);
        }
    }
}
