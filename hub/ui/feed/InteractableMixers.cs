using System.Runtime.CompilerServices;
using Engine.Audio;
using Korvane;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The audio mixer of each running interactable, with the four volumes the hub sets ("MasterVolume",
/// "MusicVolume", "SfxVolume", "MainVolume"), made on first use and gone with its interactable.
/// </summary>
public static class InteractableMixers
{
    static readonly ConditionalWeakTable<Interactable, AudioMixer> mixers = [];

    public static AudioMixer Of(Interactable interactable) =>
        mixers.GetValue(interactable, running => new AudioMixer(running.interactableName,
            AudioHelper.MasterVolume, AudioHelper.MusicVolume, AudioHelper.SfxVolume, AudioHelper.MainVolume));
}
