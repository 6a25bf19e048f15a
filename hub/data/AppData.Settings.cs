using Engine.Storage;

namespace KorvaneHub.Data;

public sealed partial class AppData
{
    /// <summary>Read and written straight through to the preferences on every access; on means stored as exactly 1.</summary>
    public static bool HapticEnabled
    {
        get => CustomPrefs.GetBool("HapticEnabled", true);
        set => CustomPrefs.SetBool("HapticEnabled", value);
    }

    public static bool MusicEnabled
    {
        get => CustomPrefs.GetBool("MusicEnabled", true);
        set => CustomPrefs.SetBool("MusicEnabled", value);
    }

    public static bool SfxEnabled
    {
        get => CustomPrefs.GetBool("SfxEnabled", true);
        set => CustomPrefs.SetBool("SfxEnabled", value);
    }

    public static bool BatteryModeEnabled
    {
        get => CustomPrefs.GetBool("BatteryModeEnabled", false);
        set => CustomPrefs.SetBool("BatteryModeEnabled", value);
    }

    /// <summary>Stored and returned as it is.</summary>
    public static int QualityIndex
    {
        get => Prefs.GetInt("QualityIndex", 2);
        set => Prefs.SetInt("QualityIndex", value);
    }
}
