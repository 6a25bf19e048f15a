using Engine;

namespace KorvaneHub.Utility;

/// <summary>
/// The phone's vibration presets. The desktop has no motor, so a preset is only counted; it still obeys
/// the haptics setting, as the phone would.
/// </summary>
public static class Haptics
{
    public enum Preset { Selection = 0 }

    static Haptics() => ProcessState.Register(typeof(Haptics), () => Played = 0);

    /// <summary>Presets played in this run.</summary>
    public static int Played { get; private set; }

    public static void Play(Preset preset)
    {
        _ = preset;
        if (Data.AppData.HapticEnabled) Played++;
    }
}
