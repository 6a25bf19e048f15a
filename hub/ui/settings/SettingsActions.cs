using Engine;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>What the settings page and the settings panel share: their groups' setters and their two confirmed clean-ups.</summary>
public static class SettingsActions
{
    public const string ResetQuestion = "THIS WILL DELETE ALL GAME DATA YOU HAVE PLAYED SO FAR. ARE YOU SURE?";
    public const string ResetDone = "GAME DATA CLEARED";
    public const string ClearCacheQuestion = "LOADED GAMES WILL BE CLEARED FROM MEMORY. ARE YOU SURE?";

    /// <summary>The groups in their setting order (music, sound effects, haptics, battery mode, quality) with each one's setter.</summary>
    public static IEnumerable<(SettingToggleGroup? Group, Action<int> Setter)> Groups(SettingToggleGroup? music, SettingToggleGroup? sfx,
        SettingToggleGroup? haptics, SettingToggleGroup? battery, SettingToggleGroup? quality) =>
    [
        (music, Settings.SetMusicVolume),
        (sfx, Settings.SetSfxVolume),
        (haptics, Settings.SetHaptics),
        (battery, Settings.SetBateryMode),
        (quality, Settings.SetQuality),
    ];

    public static int[] StoredValues() =>
        [AppData.MusicEnabled ? 1 : 0, AppData.SfxEnabled ? 1 : 0, AppData.HapticEnabled ? 1 : 0, AppData.BatteryModeEnabled ? 1 : 0, AppData.QualityIndex];

    /// <summary>Shows the stored values; since a group always reports, this applies them again as well.</summary>
    public static void LoadSettings(IEnumerable<(SettingToggleGroup? Group, Action<int> Setter)> groups)
    {
        foreach (var ((group, _), value) in groups.Zip(StoredValues()))
            group?.Change(value);
    }

    public static void Subscribe(IEnumerable<(SettingToggleGroup? Group, Action<int> Setter)> groups, bool subscribe)
    {
        foreach (var (group, setter) in groups)
        {
            if (group is null) continue;
            group.OnValueChanged -= setter;
            if (subscribe) group.OnValueChanged += setter;
        }
    }

    public static void ResetGameData(Transform screen) =>
        Confirm(screen, ResetQuestion, () =>
        {
            Settings.ResetGameData();
            Info(screen, ResetDone);
        });

    public static void ClearCache(Transform screen) => Confirm(screen, ClearCacheQuestion, Settings.ClearCache);

    public static void Confirm(Transform screen, string question, Action onConfirm) =>
        PopupSystem.SendPopup(PopupType.Confirmation, new ConfirmationPopupArgs { OptionalMessage = question, onConfirmCallback = onConfirm }, screen);

    public static void Info(Transform screen, string message) =>
        PopupSystem.SendPopup(PopupType.Info, new PopupArgs(0f, message, null), screen);
}
