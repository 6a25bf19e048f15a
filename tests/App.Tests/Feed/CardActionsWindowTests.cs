namespace App.Tests.Feed;

/// <summary>
/// A running card in a real window with its options menu open and then, signed in and its post saved,
/// the favourites drawer open over it; the bars and panes over the feed are frosted glass. The
/// screenshots are kept in "card-actions-window" beside the tests.
/// </summary>
public sealed class CardActionsWindowTests : IDisposable
{
    /// <summary>The look's bar colour over its page colour: what the tab bar shows where it is not glass.</summary>
    static readonly (int R, int G, int B) FlatBar = (40, 40, 47);

    readonly string folder = Directory.CreateTempSubdirectory("card-actions-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "card-actions-window");
    readonly ChildFolders app = new();

    public CardActionsWindowTests()
    {
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string Shot(string name) => Path.Combine(shots, name + ".png");

    [Fact]
    public void The_options_menu_and_the_favourites_drawer_open_over_a_running_card_under_frosted_bars()
    {
        string content = FeedWindowTests.PackGames(folder);
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            "wait-live", "frames 30", $"screenshot {Shot("card")}",
            // The options button, then the back key closes the menu.
            "tap 0.915 0.675", "frames 40", $"screenshot {Shot("options")}", "key Escape", "frames 40",
            // Signed in on the profile tab, back home the save button saves the post and the drawer shows it.
            "tap 0.875 0.965", "frames 30", "tap 0.5 0.465", "frames 5", "sign-in feedtest", "wait-signed-in", "frames 30",
            "tap 0.125 0.965", "frames 30", "wait-live", "tap 0.915 0.605", "frames 40",
            "tap 0.085 0.115", "frames 40", $"screenshot {Shot("drawer")}",
        ]);

        var run = AppProcess.RunOnDisplay(app, "--content-folder", content, "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var card = PngImage.Load(Shot("card"));
        // The menu rises over the lower half of the card, the drawer's sheet comes down over its top.
        AssertCovered(card, PngImage.Load(Shot("options")), "the options menu", 30, 650, 510, 880);
        AssertCovered(card, PngImage.Load(Shot("drawer")), "the favourites drawer", 20, 100, 520, 280);
        // The saved post fills the first slot: its picture is no flat empty slot.
        var drawer = PngImage.Load(Shot("drawer"));
        Assert.True(Spread(drawer, 40, 150, 170, 270) > 60, "the drawer's first slot shows no picture of the saved post");
        foreach (var shot in new[] { "card", "options", "drawer" }) AssertFrosted(PngImage.Load(Shot(shot)), shot);
    }

    /// <summary>Most of the region changed from the bare card: something opened over it.</summary>
    static void AssertCovered(PngImage before, PngImage after, string what, int left, int top, int right, int bottom)
    {
        int changed = 0, all = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++, all++)
                if (Difference(before[x, y], after[x, y]) > 24) changed++;
        Assert.True(changed > all / 3, $"{what}: only {changed} of {all} pixels changed over the card");
    }

    /// <summary>The tab bar under its labels is not the bar's own flat colour: it is glass over the feed.</summary>
    static void AssertFrosted(PngImage image, string shot)
    {
        foreach (int x in new[] { 270, 400 })
        {
            var (r, g, b) = Rgb(image[x, 952]);
            int off = Math.Max(Math.Abs(r - FlatBar.R), Math.Max(Math.Abs(g - FlatBar.G), Math.Abs(b - FlatBar.B)));
            Assert.True(off > 8, $"{shot}: the tab bar at ({x}, 952) is #{image[x, 952]:X8}, its flat colour: no glass");
        }
    }

    /// <summary>The widest channel difference between any two pixels of the region.</summary>
    static int Spread(PngImage image, int left, int top, int right, int bottom)
    {
        int low = 255, high = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = Rgb(image[x, y]);
                low = Math.Min(low, Math.Min(r, Math.Min(g, b)));
                high = Math.Max(high, Math.Max(r, Math.Max(g, b)));
            }
        return high - low;
    }

    static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));

    static int Difference(uint a, uint b)
    {
        var (ar, ag, ab) = Rgb(a);
        var (br, bg, bb) = Rgb(b);
        return Math.Max(Math.Abs(ar - br), Math.Max(Math.Abs(ag - bg), Math.Abs(ab - bb)));
    }
}
