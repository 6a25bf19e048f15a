/*
 * Joins the page's toggle groups and buttons to SettingsActions and AuthenticationManager.
 * Enabling attaches the setters and button handlers, and disabling takes them off. A user's choice
 * goes from a group's OnValueChanged straight to its setter in Settings, with no handler here in
 * between. The account buttons follow AuthenticationManager.IsAuthenticated, which is read on
 * enabling and again after a sign-out made from this page.
 */
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The settings page of feed mode: the five settings, the two clean-ups, and, while signed in, log out
/// and delete account. Its close button leaves the page (feed mode has no settings panel to close).
/// </summary>
public sealed class SettingPage : BasePage
{
    public const string DeleteQuestion = "This action will permanently delete your account and all associated data.";
    public const string Deleted = "Your account has been permanently deleted.";
    public const string NotDeleted = "No account found. It may have already been deleted.";

    public Button? closeButton;
    public SettingToggleGroup? musicSoundToggle;
    public SettingToggleGroup? sfxSoundToggle;
    public SettingToggleGroup? hapticsToggle;
    public SettingToggleGroup? batteryModeToggle;
    public SettingToggleGroup? qualityGroup;
    public Button? resetGameDataButton;
    public Button? clearCacheButton;
    public Button? logOutButton;
    public Button? deleteAccountButton;

    /// <summary>
    /// Builds the pairs afresh on each read. Unsubscribing still works, because delegates made from
    /// the same static method compare equal.
    /// </summary>
    IEnumerable<(SettingToggleGroup? Group, Action<int> Setter)> Groups =>
        SettingsActions.Groups(musicSoundToggle, sfxSoundToggle, hapticsToggle, batteryModeToggle, qualityGroup);

    protected override void Start()
    {
        base.Start();
        LoadSettings();
    }

    /// <summary>
    /// Goes through SettingToggleGroup.Change, so a stored true for music selects the toggle at
    /// sibling index 1 ("On") and also calls any setter subscribed by then.
    /// </summary>
    public void LoadSettings() => SettingsActions.LoadSettings(Groups);

    protected override void HandleEnable()
    {
        base.HandleEnable();
        Bind(true);
        // Read again on each enabling, since the user may have signed in or out while the page was
        // disabled.
        SetAccountButtons();
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        Bind(false);
    }

    void Bind(bool subscribe)
    {
        SettingsActions.Subscribe(Groups, subscribe);
        foreach (var (button, action) in new (Button?, Action)[]
                 {
                     (closeButton, CloseButtonPressed), (resetGameDataButton, ResetGameDataButtonPressed), (clearCacheButton, ClearCacheButtonPressed),
                     (logOutButton, LogOutButtonPressed), (deleteAccountButton, DeleteAccountButtonPressed),
                 })
        {
            if (button is null) continue;
            // Removing first keeps a single listener however often Bind(true) runs; with subscribe
            // false, the removal is the whole job.
            button.onClick.RemoveListener(action);
            if (subscribe) button.onClick.AddListener(action);
        }
    }

    public void SetAccountButtons()
    {
        bool signedIn = AuthenticationManager.IsAuthenticated;
        if (logOutButton is not null) logOutButton.interactable = signedIn;
        if (deleteAccountButton is not null) deleteAccountButton.interactable = signedIn;
    }

    public void CloseButtonPressed()
    {
        // A page at index 0 stays open.
        if (Index > 0) DestroyPage(false);
    }

    public void ResetGameDataButtonPressed() => SettingsActions.ResetGameData(transform);

    public void ClearCacheButtonPressed() => SettingsActions.ClearCache(transform);

    public void LogOutButtonPressed()
    {
        AuthenticationManager.RevokeAuthentication();
        SetAccountButtons();
    }

    /// <summary>Signs out whatever the backend answers; the answer is only what the user is told.</summary>
    public void DeleteAccountButtonPressed() =>
        SettingsActions.Confirm(transform, DeleteQuestion, () =>
            MainDispatcher.StartSafeCoroutine(BackendFunctions.DeleteAuthenticatedUser(deleted =>
            {
                // Must come before SetAccountButtons, which reads the sign-in state that this call
                // changes.
                AuthenticationManager.RevokeAuthentication();
                // The page may have been closed while the request ran; the answer is still told.
                if (!IsDestroyed) SetAccountButtons();
                // A destroyed page can't host a popup, so the overlay takes its place; if there is
                // no overlay transform either, the message is dropped.
                if ((IsDestroyed ? PopupSystem.OverlayAllTransform() : transform) is { } screen)
                    SettingsActions.Info(screen, deleted ? Deleted : NotDeleted);
            })));
}
