/*
 * Taps through the settings page in a navigation scene and checks what ends up in the stored
 * settings, the files on disk and the sign-in state. Settings or a sign-in that a test needs are
 * put in place first, then Open shows the page above the bottom page and lets it settle.
 * Destructive actions go through a confirmation popup, which Popup finds under the page so the
 * test can read its question and press a button. Account tests also use a local backend, which can
 * be told to fail.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Navigation;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Account;

public sealed class SettingsPageTests : IDisposable
{
    readonly NavigationScene scene = new();
    readonly Backend backend = new();

    public SettingsPageTests() => SettingsTemplates.Register(scene.Pages, scene.Look);

    public void Dispose()
    {
        backend.Dispose();
        scene.Dispose();
    }

    SettingPage Open()
    {
        // Under the bottom page, as the profile opens it.
        scene.Open();
        var page = (SettingPage)PageSystem.ShowPage(PageType.SETTINGS, null, scene.Home)!;
        scene.Settle();
        return page;
    }

    /// <summary>
    /// Gives the position of the active toggle among its siblings, or -1 when none is active. In
    /// the on/off groups 0 is off and 1 is on.
    /// </summary>
    static int Selected(SettingToggleGroup group) => group.GetFirstActiveToggle()?.transform.GetSiblingIndex() ?? -1;

    /// <summary>
    /// Looks only beneath the given page and takes the last popup that is not dirty, so a dismissed
    /// question is not mistaken for the message that follows it. Throws when there is none, which
    /// makes a missing popup fail at the lookup.
    /// </summary>
    T Popup<T>(SettingPage page) where T : BasePopup =>
        page.gameObject.GetComponentsInChildren<T>().LastOrDefault(popup => !popup.IsDirty) ?? throw new InvalidOperationException($"no {typeof(T).Name} is open");

    [Fact]
    public void Opening_shows_and_applies_the_stored_settings()
    {
        // Stored before the page opens, because opening is what has to read and apply them.
        AppData.MusicEnabled = false;
        AppData.BatteryModeEnabled = true;
        AppData.QualityIndex = 1;

        var page = Open();

        // Music was stored as off, so it gives 0; sound effects and haptics keep their default of
        // on; battery mode and quality were both stored as 1. Quality 1 then means a resolution
        // scale of 0.7, and battery mode a target of 30 frames.
        Assert.Equal([0, 1, 1, 1, 1], new[] { page.musicSoundToggle!, page.sfxSoundToggle!, page.hapticsToggle!, page.batteryModeToggle!, page.qualityGroup! }.Select(Selected));
        Assert.Equal(0.7f, RenderTextureManager.GlobalResScale, 5);
        Assert.Equal(30, FrameRate.Target);
    }

    [Fact]
    public void Tapping_a_choice_stores_it_and_tapping_the_selected_one_keeps_it()
    {
        var page = Open();
        var low = page.qualityGroup!.transform.GetChild(0);

        scene.Tap(low);
        Assert.Equal(0, AppData.QualityIndex);
        scene.Tap(page.musicSoundToggle!.transform.GetChild(0));
        Assert.False(AppData.MusicEnabled);

        // A second tap must not switch the selected toggle off; if it did, Selected would return
        // -1.
        scene.Tap(low);
        Assert.Equal(0, Selected(page.qualityGroup));
        Assert.Equal(0, AppData.QualityIndex);
    }

    [Fact]
    public void Change_reports_the_selected_index_again()
    {
        var page = Open();
        var heard = new List<int>();
        page.qualityGroup!.OnValueChanged += heard.Add;

        page.qualityGroup.Change(2);
        page.qualityGroup.Change(2);
        // Index 9 has no toggle: nothing is reported, and the group is left with no selection. The
        // two calls with 2 are both heard although the second changes nothing.
        page.qualityGroup.Change(9);

        Assert.Equal([2, 2], heard);
        Assert.Equal(-1, Selected(page.qualityGroup));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_game_data_asks_first_and_tells_when_done(bool confirm)
    {
        // A game's data lives under "Data-" plus its name, and the name is also entered in the
        // stored list.
        Prefs.SetString("Data-maze", """{"level":4}""");
        Prefs.SetString(PlayerPrefsHelper.DataListKey, """["maze"]""");
        var page = Open();

        scene.Tap(page.resetGameDataButton!);
        scene.Settle();
        var question = Popup<ConfirmationPopup>(page);
        Assert.Equal(SettingsActions.ResetQuestion, question.optionalMessageText!.text);
        scene.Tap(confirm ? question.confirmButton! : question.cancelButton!);
        scene.Settle();

        Assert.Equal(!confirm, Prefs.HasKey("Data-maze"));
        var told = page.gameObject.GetComponentsInChildren<BasePopup>().Where(popup => !popup.IsDirty).Select(popup => popup.optionalMessageText!.text);
        // Cancelling must leave no popup open at all, while confirming leaves exactly one, the
        // message that the reset is done. The question itself has to be dirty by now in both
        // cases.
        Assert.Equal(confirm ? new[] { SettingsActions.ResetDone } : [], told);
    }

    [Fact]
    public void Clear_cache_deletes_the_downloaded_games_once_confirmed()
    {
        string bundle = Path.Combine(KorvaneSettings.LocalBundleDirectory, "acme", "rocket");
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllBytes(bundle, new byte[4096]);
        var page = Open();

        scene.Tap(page.clearCacheButton!);
        scene.Settle();
        var question = Popup<ConfirmationPopup>(page);
        Assert.Equal(SettingsActions.ClearCacheQuestion, question.optionalMessageText!.text);
        // Nothing settles between this tap and the check, so the file must be gone by the time the
        // tap returns.
        scene.Tap(question.confirmButton!);

        Assert.False(File.Exists(bundle));
    }

    [Fact]
    public void The_account_buttons_work_only_while_signed_in_and_log_out_signs_out()
    {
        var signedOut = Open();
        Assert.False(signedOut.logOutButton!.interactable);
        Assert.False(signedOut.deleteAccountButton!.interactable);
        // Closed before signing in, so the second Open builds a page that meets the signed-in
        // state from its start. The log-out below is the change an open page has to follow.
        signedOut.DestroyPage(true);

        backend.SignIn(scene.Hub, "ada");
        var page = Open();
        Assert.True(page.logOutButton!.interactable);
        Assert.True(page.deleteAccountButton!.interactable);

        scene.Tap(page.logOutButton);
        Assert.False(AuthenticationManager.IsAuthenticated);
        Assert.False(page.logOutButton.interactable);
        Assert.False(page.deleteAccountButton.interactable);
    }

    /// <summary>
    /// When the backend fails, the user is still signed out but is told the account was not
    /// deleted.
    /// </summary>
    [Theory]
    [InlineData(false, SettingPage.Deleted)]
    [InlineData(true, SettingPage.NotDeleted)]
    public void Deleting_the_account_signs_out_whatever_the_backend_answers(bool backendFails, string told)
    {
        var ada = backend.SignIn(scene.Hub, "ada");
        if (backendFails) backend.Server.Faults.Fail("korvaneapp/delete_account", 500);
        var page = Open();

        scene.Tap(page.deleteAccountButton!);
        scene.Settle();
        var question = Popup<ConfirmationPopup>(page);
        Assert.Equal(SettingPage.DeleteQuestion, question.optionalMessageText!.text);
        scene.Tap(question.confirmButton!);
        // The sign-out waits for the backend's answer, so the hub is stepped until it happens.
        scene.Hub.StepUntil(() => !AuthenticationManager.IsAuthenticated, "the sign-out");
        scene.Settle();

        // The user's row survives exactly when the backend failed: true equals "still found",
        // false equals "gone".
        Assert.Equal(backendFails, backend.Server.Backend.Users.Find(ada.Id) is not null);
        Assert.Equal(told, Popup<BasePopup>(page).optionalMessageText!.text);
        Assert.False(page.deleteAccountButton!.interactable);
    }
}
