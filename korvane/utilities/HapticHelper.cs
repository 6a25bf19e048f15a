using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The one door to haptics. The desktop has no vibration motor, so a preset that plays is only noted (the
/// last one and how many) for whoever wants to show or test it. The switch is the app's, shared by all.
/// Presets: 0 selection, 1 success, 2 warning, 3 failure, 4 light, 5 medium, 6 heavy, 7 rigid, 8 soft impact.
/// </summary>
public static class HapticHelper
{
    public const int NoPreset = -1;
    const int LastPreset = 8;

    static bool enabled = true;

    /// <summary>The preset played last, or <see cref="NoPreset"/>.</summary>
    public static int LastPlayedPreset { get; private set; } = NoPreset;

    public static int PlayedCount { get; private set; }

    static HapticHelper() => ProcessState.Register(typeof(HapticHelper), Reset);

    /// <summary>Plays preset <paramref name="hapticType"/> while haptics are on; a number that names no preset is reported and plays nothing.</summary>
    public static void Haptic_PlayPreset(int hapticType)
    {
        if (hapticType == NoPreset) return;
        if (hapticType is < 0 or > LastPreset)
        {
            Log.Warning($"{hapticType} is not a haptic preset (0 to {LastPreset}); nothing plays");
            return;
        }
        if (!enabled) return;
        LastPlayedPreset = hapticType;
        PlayedCount++;
    }

    public static void Haptic_SetEnabled(bool isEnabled) => enabled = isEnabled;

    public static bool Haptic_IsEnabled() => enabled;

    public static bool Haptic_IsSupported() => true;

    /// <summary>A fresh process's haptics: on, nothing played.</summary>
    static void Reset()
    {
        enabled = true;
        LastPlayedPreset = NoPreset;
        PlayedCount = 0;
    }
}
