using Engine.Audio;

namespace Korvane;

// The interactable's own sound: its mixer, with a group per MixerGroup value, and the group finder.
public sealed partial class Interactable
{
    /// <summary>
    /// The interactable's own mixer: "Main", "Music" and "Sfx" under "Master", each with its volume
    /// exposed as "{group}Volume". Bundles carry no mixer, so each interactable makes this one.
    /// </summary>
    [Engine.NotAuthored] public AudioMixer? audioMixer = NewMixer();

    AudioMixerManager? mixerManager;

    /// <summary>Made on first use, which is at the latest the interactable's waking.</summary>
    public AudioMixerManager audioMixerManager => mixerManager ??= new AudioMixerManager(this);

    static AudioMixer NewMixer()
    {
        var mixer = new AudioMixer("Interactable");
        var master = mixer.AddGroup(nameof(MixerGroup.Master), null, VolumeParameter(MixerGroup.Master));
        foreach (var group in new[] { MixerGroup.Main, MixerGroup.Music, MixerGroup.Sfx })
            mixer.AddGroup(group.ToString(), master, VolumeParameter(group));
        return mixer;
    }

    /// <summary>The exposed parameter of a group: "MasterVolume" and so on; a number that names no group gives its digits, which no mixer exposes.</summary>
    public static string VolumeParameter(MixerGroup group) =>
        (Enum.IsDefined(group) ? group.ToString() : ((int)group).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "Volume";
}
