using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Services;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>Sets a mixer's exposed volumes from levels of 0 to 1, which become −80 to 0 dB on a curve that is steep near full volume.</summary>
public static class AudioHelper
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", SfxVolume = "SfxVolume", MainVolume = "MainVolume";

    // The fade running on each mixer, so a new fade can stop the previous one where it is.
    static readonly ConditionalWeakTable<AudioMixer, Coroutine> fades = [];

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

    /// <summary>Fades the master level over <paramref name="duration"/> seconds of game time, stopping the mixer's previous fade where it is.</summary>
    public static void SetMasterVolumeAnimated(AudioMixer mixer, float volumePercent, float duration)
    {
        if (fades.TryGetValue(mixer, out var running))
        {
            MainDispatcher.StopSafeCoroutine(running);
            fades.Remove(mixer);
        }
        if (duration <= 0f)
        {
            SetMasterVolume(mixer, volumePercent);
            return;
        }
        mixer.GetFloat(MasterVolume, out float from);
        fades.AddOrUpdate(mixer, MainDispatcher.StartSafeCoroutine(Fade(mixer, from, GetVolume(volumePercent), duration)));
    }

    static void SetWithMain(AudioMixer mixer, string parameter, string other, float volumePercent)
    {
        float level = GetVolume(volumePercent);
        mixer.SetFloat(parameter, level);
        float louder = mixer.GetFloat(other, out float otherLevel) ? Math.Max(level, otherLevel) : level;
        mixer.SetFloat(MainVolume, louder);
    }

    // Eased out, as fades usually are: quick at first, settling at the end.
    static IEnumerator Fade(AudioMixer mixer, float from, float to, float duration)
    {
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
        {
            float t = elapsed / duration;
            mixer.SetFloat(MasterVolume, from + (to - from) * (1f - (1f - t) * (1f - t)));
            yield return null;
        }
        mixer.SetFloat(MasterVolume, to);
        fades.Remove(mixer);
    }
}
