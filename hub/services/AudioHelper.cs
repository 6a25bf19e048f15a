using Engine.Tweening;
using Engine.Audio;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>Sets a mixer's exposed volumes from levels of 0 to 1, which become −80 to 0 dB on a curve that is steep near full volume.</summary>
public static class AudioHelper
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", SfxVolume = "SfxVolume", MainVolume = "MainVolume";

    public static float GetVolume(float percent)
    {
        float eased = Easings.EaseInSine(Math.Clamp(percent, 0f, 1f));
        return AudioMixer.SilentDecibels - AudioMixer.SilentDecibels * Math.Clamp(eased, 0f, 1f);
    }

    public static void SetMasterVolume(AudioMixer mixer, float volumePercent) => mixer.SetFloat(MasterVolume, GetVolume(volumePercent));

    /// <summary>Sets the music level, then the main level to the louder of music and effects.</summary>
    public static void SetMusicVolume(AudioMixer mixer, float volumePercent) => SetWithMain(mixer, MusicVolume, SfxVolume, volumePercent);

    /// <summary>Sets the effects level, then the main level to the louder of effects and music.</summary>
    public static void SetSfxVolume(AudioMixer mixer, float volumePercent) => SetWithMain(mixer, SfxVolume, MusicVolume, volumePercent);

    public static void SetMainVolume(AudioMixer mixer, float volumePercent) => mixer.SetFloat(MainVolume, GetVolume(volumePercent));

    /// <summary>Fades the master level over <paramref name="duration"/> seconds, first stopping the mixer's running fades where they are.</summary>
    public static void SetMasterVolumeAnimated(AudioMixer mixer, float volumePercent, float duration)
    {
        Tweens.Kill(mixer);
        Tweens.To(() => mixer.GetFloat(MasterVolume, out float level) ? level : 0f, level => mixer.SetFloat(MasterVolume, level),
            GetVolume(volumePercent), duration).SetTarget(mixer);
    }

    static void SetWithMain(AudioMixer mixer, string parameter, string other, float volumePercent)
    {
        float level = GetVolume(volumePercent);
        mixer.SetFloat(parameter, level);
        float louder = mixer.GetFloat(other, out float otherLevel) ? Math.Max(level, otherLevel) : level;
        mixer.SetFloat(MainVolume, louder);
    }
}
