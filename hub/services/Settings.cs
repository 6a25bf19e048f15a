using Engine;
using Engine.Audio;
using Korvane;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;

namespace KorvaneHub.Utility;

/// <summary>
/// Applies and stores the user's five settings, and carries out the settings screens' two clean-ups.
/// One sits in the main scene; its start re-applies what is stored, so the mixer, haptics, frame rate
/// and render scale match the preferences from the first frame. The setters take the index a settings
/// control reports: for the on/off settings 0 is off and anything else on.
/// </summary>
public sealed class Settings : Behaviour
{
    public const int BatteryFrameRate = 30;
    public const int NormalFrameRate = 60;

    protected override void Start()
    {
        SetMusicVolume(AppData.MusicEnabled ? 1 : 0);
        SetSfxVolume(AppData.SfxEnabled ? 1 : 0);
        SetHaptics(AppData.HapticEnabled ? 1 : 0);
        SetBateryMode(AppData.BatteryModeEnabled ? 1 : 0);
        SetQuality(AppData.QualityIndex);
    }

    public static void SetMusicVolume(int index)
    {
        bool on = index != 0;
        AppData.MusicEnabled = on;
        ForEachMixer(mixer => AudioHelper.SetMusicVolume(mixer, on ? 1f : 0f));
        Analytics.MusicChanged(on, AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    public static void SetSfxVolume(int index)
    {
        bool on = index != 0;
        AppData.SfxEnabled = on;
        ForEachMixer(mixer => AudioHelper.SetSfxVolume(mixer, on ? 1f : 0f));
        Analytics.SfxChanged(on, AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    public static void SetHaptics(int index)
    {
        bool on = index != 0;
        AppData.HapticEnabled = on;
        HapticHelper.Haptic_SetEnabled(on);
        Analytics.HapticChanged(on, AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    public static void SetBateryMode(int index)
    {
        bool on = index != 0;
        AppData.BatteryModeEnabled = on;
        FrameRate.Target = on ? BatteryFrameRate : NormalFrameRate;
        Analytics.BatterySaveModeChanged(on ? "Enabled" : "Disabled", AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    /// <summary>Stored as given; the render scale is index × 0.3 + 0.4, and the loaded interactable is resized at once.</summary>
    public static void SetQuality(int index)
    {
        AppData.QualityIndex = index;
        Analytics.QualityChanged(index, AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
        RenderTextureManager.GlobalResScale = index * 0.3f + 0.4f;
        RenderTextureManager.SetResolutionByInteractableResolutionScale(AppData.CurrentLoadedInteractable);
    }

    /// <summary>Deletes every interactable's saved data; the cards and slot holding one reload it from empty.</summary>
    public static void ResetGameData()
    {
        PlayerPrefsHelper.DeleteAllGameData();
        Events.InvokeEvent(PlatformEvents.ClearInteractablePrefs, -1);
    }

    /// <summary>Deletes the downloaded bundle files. Bundles loaded in memory stay loaded; favourites' card images stay.</summary>
    public static void ClearCache() => LocalBundleUtility.ClearAllExcept(KorvaneSettings.LocalBundleDirectory, null);

    // The hub's mixer, then the running interactable's, so it follows at once.
    static void ForEachMixer(Action<AudioMixer> set)
    {
        if (AppData.PlatformAudioMixer is { } hub) set(hub);
        if (AppData.CurrentLoadedInteractable?.audioMixer is { } running) set(running);
    }
}
