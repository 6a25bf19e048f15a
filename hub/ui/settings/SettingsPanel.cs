/*
 * Connects the panel's controls to the actions in SettingsActions that the settings page uses too,
 * and opens policy addresses in the in-app browser. Setters and button handlers are attached while
 * the panel is enabled and removed when it is disabled, whereas the policy links are attached
 * once, in Start. PolicyButtons does the same linking for buttons outside the panel and needs no
 * unbinding.
 */
using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>The settings of random-play mode, as a panel: the five settings, the two clean-ups and the policy links, without the account buttons.</summary>
public sealed class SettingsPanel : Panel
{
    public Button? closeButton;
    public SettingToggleGroup? musicSoundToggle;
    public SettingToggleGroup? sfxSoundToggle;
    public SettingToggleGroup? hapticsToggle;
    public SettingToggleGroup? batteryModeToggle;
    public SettingToggleGroup? qualityGroup;
    public Button? resetGameDataButton;
    public Button? clearCacheButton;
    public Button[]? privacyPolicyButtons;
    public Button[]? termsOfServiceButtons;

    IEnumerable<(SettingToggleGroup? Group, Action<int> Setter)> Groups =>
        SettingsActions.Groups(musicSoundToggle, sfxSoundToggle, hapticsToggle, batteryModeToggle, qualityGroup);

    protected override void Start()
    {
        SetPrivacyButtons();
        // Change reports even an unchanged value, so loading also runs the setters that are
        // subscribed by now.
        SettingsActions.LoadSettings(Groups);
    }

    protected override void OnEnable() => Bind(true);

    protected override void OnDisable() => Bind(false);

    /// <summary>
    /// Safe to repeat with the same argument: the old listener goes before a new one is added, and
    /// the method-group delegates built on each call equal the earlier ones.
    /// </summary>
    void Bind(bool subscribe)
    {
        SettingsActions.Subscribe(Groups, subscribe);
        foreach (var (button, action) in new (Button?, Action)[]
                 { (closeButton, CloseButtonPressed), (resetGameDataButton, ResetGameDataButtonPressed), (clearCacheButton, ClearCacheButtonPressed) })
        {
            if (button is null) continue;
            button.onClick.RemoveListener(action);
            if (subscribe) button.onClick.AddListener(action);
        }
    }

    /// <summary>Both sets open the privacy policy.</summary>
    public void SetPrivacyButtons()
    {
        // Each pass adds new lambdas that can't be removed later, so a second call would make one
        // tap open the address twice. A missing array counts as empty.
        foreach (var button in (privacyPolicyButtons ?? []).Concat(termsOfServiceButtons ?? []))
            button.onClick.AddListener(() => InAppBrowser.OpenURL(PolicyAddresses.PrivacyPolicy));
    }

    public void CloseButtonPressed() => UIManager.Close<SettingsPanel>();

    public void ResetGameDataButtonPressed() => SettingsActions.ResetGameData(transform);

    public void ClearCacheButtonPressed() => SettingsActions.ClearCache(transform);
}

/// <summary>Buttons elsewhere in the interface that open the privacy policy and the licence agreement.</summary>
public sealed class PolicyButtons : Engine.Behaviour
{
    public Button[]? privacyPolicyButtons;
    public Button[]? termsOfServiceButtons;

    protected override void Start() => SetPrivacyButtons();

    /// <summary>
    /// Meant to run once per instance, from Start, because its lambdas are not kept for removal.
    /// </summary>
    public void SetPrivacyButtons()
    {
        foreach (var button in privacyPolicyButtons ?? []) button.onClick.AddListener(() => InAppBrowser.OpenURL(PolicyAddresses.PrivacyPolicy));
        foreach (var button in termsOfServiceButtons ?? []) button.onClick.AddListener(() => InAppBrowser.OpenURL(PolicyAddresses.LicenceAgreement));
    }
}
