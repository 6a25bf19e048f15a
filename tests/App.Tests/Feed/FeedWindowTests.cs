using System.Text.RegularExpressions;
using Bundler.Launch;
using TestSupport;

namespace App.Tests.Feed;

/// <summary>
/// The app in a real window against its in-process local backend, serving two turning-cube interactables
/// of this folder (one red, one green): it is driven by a script of steps and its screenshots are read
/// back. They are kept in "feed-window" beside the tests.
/// </summary>
public sealed class FeedWindowTests : IDisposable
{
    /// <summary>The two games: name, interactable name, id and cube colour (as scene.json writes it).</summary>
    static readonly (string Game, string Name, int Id, string Colour)[] Games =
    [
        ("red-cube", "RedCube", 7101, "[0.95, 0.2, 0.15, 1]"),
        ("green-cube", "GreenCube", 7102, "[0.2, 0.9, 0.3, 1]"),
    ];

    readonly string folder = Directory.CreateTempSubdirectory("feed-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "feed-window");
    // The app's preferences, bundles and analytics go to a folder of this test.
    readonly ChildFolders app = new();

    public FeedWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_feed_shows_live_cards_swipes_to_the_next_taps_it_and_goes_back_to_the_top_on_a_double_back()
    {
        string content = PackGames();
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            "wait-live", "frames 10", $"screenshot {Shot("first-a")}", "frames 20", $"screenshot {Shot("first-b")}", "report",
            "swipe up",
            "wait-live", "frames 10", $"screenshot {Shot("second-a")}", "frames 20", $"screenshot {Shot("second-b")}", "report",
            "tap 0.5 0.45", "frames 30",
            "key Escape", "frames 3", "key Escape", "frames 60", "wait-live", $"screenshot {Shot("back-at-top")}", "report",
        ]);

        var run = AppProcess.RunOnDisplay(app, "--content-folder", content, "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var reports = Regex.Split(run.Stdout, @"^drive: report$", RegexOptions.Multiline).Skip(1).Select(Cards).ToList();
        Assert.Equal(3, reports.Count);

        // The first card runs its interactable: the card changes from one frame to the next.
        var first = reports[0][0];
        Assert.True(first.Focused && first.Live, run.ToString());
        AssertLive("first-a", "first-b");
        AssertShows("first-b", first.Name);

        // After the swipe the second card runs and is in focus, and the first has stopped.
        var second = reports[1][1];
        Assert.True(second.Focused && second.Live, run.ToString());
        Assert.NotEqual(first.Name, second.Name);
        Assert.False(reports[1][0].Live || reports[1][0].Active || reports[1][0].Focused, run.ToString());
        AssertLive("second-a", "second-b");
        AssertShows("second-b", second.Name);

        // The tap reached the second card's script, which started a level; the swipe away from the first
        // card reached no script.
        var levels = File.ReadAllLines(Path.Combine(app.Data, "analytics.jsonl"))
            .Select(line => Regex.Match(line, @"InGame:LevelStarted:(\w+):tap")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal([second.Name], levels);

        // Two presses of the back key scroll the feed back to its first card.
        var back = reports[2][0];
        Assert.True(back.Focused && back.Live, run.ToString());
        AssertShows("back-at-top", first.Name);
    }

    [Fact]
    public void The_deep_link_of_the_help_example_opens_the_spinner_running_on_its_own_page()
    {
        string link = Regex.Match(LaunchOptions.Usage, "--deep-link LINK .*\"(korvane://[^\"]+)\"").Groups[1].Value;
        Assert.NotEmpty(link);
        string script = Path.Combine(folder, "steps.txt");
        // The link's page opens a second after the start, over the home feed.
        File.WriteAllLines(script,
            ["frames 120", "wait-live", "frames 10", $"screenshot {Shot("linked-a")}", "frames 20", $"screenshot {Shot("linked-b")}", "report"]);

        var run = AppProcess.RunOnDisplay(app, "--deep-link", link, "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var cards = CardList(Regex.Split(run.Stdout, @"^drive: report$", RegexOptions.Multiline).Last());
        Assert.Contains(cards, card => card.Post == "-9999" && card.Name == "Spinner" && card.Live && card.Focused);
        AssertLive("linked-a", "linked-b");
    }

    string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>The middle of the card, clear of its buttons and texts, changed between the two screenshots.</summary>
    void AssertLive(string before, string after)
    {
        var a = PngImage.Load(Shot(before));
        var b = PngImage.Load(Shot(after));
        Assert.Equal((540, 960), (a.Width, a.Height));
        int changed = 0;
        foreach (var (x, y) in CardMiddle(a))
            if (Difference(a[x, y], b[x, y]) > 24) changed++;
        Assert.True(changed > 500, $"only {changed} pixels of the card changed between {before} and {after}: it does not look live");
    }

    /// <summary>The card's middle shows the cube of the named interactable, in its colour, and none of the other's.</summary>
    void AssertShows(string shot, string name)
    {
        var image = PngImage.Load(Shot(shot));
        int red = 0, green = 0;
        foreach (var (x, y) in CardMiddle(image))
        {
            uint pixel = image[x, y];
            int r = Channel(pixel, 24), g = Channel(pixel, 16), b = Channel(pixel, 8);
            if (r > 90 && r > 2 * g && r > 2 * b) red++;
            if (g > 90 && g > 2 * r && g > 2 * b) green++;
        }
        bool isRed = name == Games[0].Name;
        Assert.True(isRed ? red > 1000 && green == 0 : green > 1000 && red == 0, $"{shot}: {red} red and {green} green pixels for {name}");
    }

    static IEnumerable<(int X, int Y)> CardMiddle(PngImage image)
    {
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            for (int x = image.Width / 8; x < image.Width * 3 / 4; x++)
                yield return (x, y);
    }

    static int Difference(uint a, uint b) =>
        Math.Max(Math.Abs(Channel(a, 24) - Channel(b, 24)), Math.Max(Math.Abs(Channel(a, 16) - Channel(b, 16)), Math.Abs(Channel(a, 8) - Channel(b, 8))));

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    sealed record Card(int Index, string Post, string Name, bool Live, bool Active, bool Focused);

    /// <summary>The card lines of one report, by feed index.</summary>
    static Dictionary<int, Card> Cards(string report) => CardList(report).ToDictionary(card => card.Index);

    /// <summary>The card lines of one report, of every page that shows cards.</summary>
    static List<Card> CardList(string report) =>
        [.. Regex.Matches(report, @"^card index=(-?\d+) post=(\S+) name=(\S+) live=(\w+) active=(\w+) focused=(\w+)", RegexOptions.Multiline)
            .Select(m => new Card(int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value, bool.Parse(m.Groups[4].Value), bool.Parse(m.Groups[5].Value), bool.Parse(m.Groups[6].Value)))];

    string PackGames() => PackGames(folder);

    /// <summary>Fills this folder's interactable in once per game and packs them all, under <paramref name="folder"/>, with the bundler built beside the tests.</summary>
    internal static string PackGames(string folder)
    {
        string source = Path.Combine(RepositoryRoot(), "tests", "App.Tests", "Feed", "Tapper");
        string thumbnail = Path.Combine(RepositoryRoot(), "samples", "spinner", "metadata", "thumbnail.png");
        var folders = new List<string>();
        foreach (var (game, name, id, colour) in Games)
        {
            string target = Path.Combine(folder, "sources", game);
            foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                string copy = Path.Combine(target, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.WriteAllText(copy, File.ReadAllText(file)
                    .Replace("{{game}}", game).Replace("{{name}}", name).Replace("{{id}}", id.ToString())
                    .Replace("\"{{colour}}\"", colour));
            }
            File.Copy(thumbnail, Path.Combine(target, "metadata", "thumbnail.png"));
            folders.Add(target);
        }
        string content = Path.Combine(folder, "content");
        var packing = BundlerProcess.Pack(content, folders, ChildProgram.Path("tools/bundler", "Bundler.dll"));
        Assert.True(packing.ExitCode == 0, $"packing the test interactables failed:\n{packing.Errors}");
        return content;
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
