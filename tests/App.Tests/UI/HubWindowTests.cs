using TestSupport;

namespace App.Tests.UI;

/// <summary>
/// The hub's tabs in a real window against the in-process local backend with the checkout's samples:
/// the script opens each tab, signs in through the browser flow (the script plays the browser), and
/// screenshots the profile, the settings page and the search results. They are kept in "hub-window"
/// beside the tests.
/// </summary>
public sealed class HubWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("hub-window-").FullName;
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "hub-window");

    public HubWindowTests()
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
    public void Each_tab_opens_and_a_signed_in_user_sees_the_profile_settings_and_search_results()
    {
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script,
        [
            "frames 60",
            "tap 0.375 0.965", "frames 90", $"screenshot {Shot("search")}",
            "tap 0.625 0.965", "frames 20", $"screenshot {Shot("shop")}",
            "tap 0.875 0.965", "frames 30", $"screenshot {Shot("signed-out")}",
            "tap 0.5 0.465", "frames 5", "sign-in samples", "wait-signed-in", "frames 90", $"screenshot {Shot("profile")}",
            "tap 0.14 0.05", "frames 30", $"screenshot {Shot("settings")}",
            "tap 0.125 0.965", "frames 20",
        ]);

        var run = AppProcess.RunOnDisplay("--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("drive: the browser was asked to open a page", run.Stdout);
        foreach (var name in new[] { "search", "shop", "signed-out", "profile", "settings" })
            Assert.True(File.Exists(Shot(name)), $"no {name} screenshot");
        // Each screen looks different from the one before it.
        Assert.NotEqual(File.ReadAllBytes(Shot("signed-out")), File.ReadAllBytes(Shot("profile")));
        Assert.NotEqual(File.ReadAllBytes(Shot("profile")), File.ReadAllBytes(Shot("settings")));
        Assert.NotEqual(File.ReadAllBytes(Shot("search")), File.ReadAllBytes(Shot("shop")));
    }
}
