using System.Text.RegularExpressions;

namespace App.Tests.RandomPlay;

/// <summary>
/// The app in random-play mode in a real window against its local backend and the samples: the first
/// game runs full screen, Random spins the wheel, and the picked game then runs in its place. The
/// screenshots are kept in "random-window" beside the tests.
/// </summary>
public sealed class RandomPlayWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("random-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "random-window");

    public RandomPlayWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    string Shot(string name) => Path.Combine(shots, name + ".png");

    [Fact]
    public void Random_spins_the_wheel_and_the_picked_game_then_runs_full_screen()
    {
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            // A fresh install starts with a pick of its own.
            "wait-pick", "frames 20", $"screenshot {Shot("first")}", "report",
            // The random button is the middle one of the bottom bar's five.
            "tap 0.5 0.965", "frames 45", $"screenshot {Shot("spinning")}",
            "wait-pick", "frames 20", $"screenshot {Shot("picked")}", "report",
            // Settings is the last of the bar's buttons; its panel opens over the game.
            "tap 0.9 0.965", "frames 30", $"screenshot {Shot("settings")}",
        ]);

        var run = AppProcess.RunOnDisplay("--mode", "random", "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var slots = Regex.Matches(run.Stdout, @"^slot name=(\S+) live=(\w+) post=(\S+)", RegexOptions.Multiline).Select(m => (Name: m.Groups[1].Value, Live: bool.Parse(m.Groups[2].Value), Post: m.Groups[3].Value)).ToList();
        Assert.Equal(2, slots.Count);
        Assert.True(slots[0].Live && slots[1].Live, run.ToString());
        // The history keeps the first game out of the next pick.
        Assert.NotEqual(slots[0].Post, slots[1].Post);

        // The pick screen covers the game with its dark cover and the wheel's thumbnails.
        var first = PngImage.Load(Shot("first"));
        var spinning = PngImage.Load(Shot("spinning"));
        Assert.True(ChangedPixels(first, spinning) > 5000, "the pick screen did not show over the game");
        // The pick screen has gone and the picked game fills the screen (not every sample moves by itself,
        // so its running is read from the slot's report above).
        var picked = PngImage.Load(Shot("picked"));
        Assert.True(ChangedPixels(spinning, picked) > 5000, "the pick screen is still up over the picked game");
        Assert.True(ChangedPixels(picked, PngImage.Load(Shot("settings"))) > 5000, "the settings panel did not open");
    }

    /// <summary>Pixels above the bottom bar whose colour differs clearly between the two screenshots.</summary>
    static int ChangedPixels(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int y = a.Height / 8; y < a.Height * 7 / 8; y++)
            for (int x = 0; x < a.Width; x++)
                if (Difference(a[x, y], b[x, y]) > 24) changed++;
        return changed;
    }

    static int Difference(uint a, uint b) =>
        Math.Max(Math.Abs(Channel(a, 24) - Channel(b, 24)), Math.Max(Math.Abs(Channel(a, 16) - Channel(b, 16)), Math.Abs(Channel(a, 8) - Channel(b, 8))));

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);
}
