using Engine;
using Engine.Audio;

namespace Korvane;

/// <summary>Finds the groups of an interactable's mixer by <see cref="MixerGroup"/>, caching what it found.</summary>
public sealed class AudioMixerManager
{
    readonly Dictionary<MixerGroup, AudioMixerGroup> mixerGroups = [];

    public AudioMixerManager(Interactable interactable) => this.interactable = interactable ?? throw new ArgumentNullException(nameof(interactable));

    public Interactable interactable { get; }

    /// <summary>The group named after <paramref name="mixerGroup"/>, or null with a warning (and nothing cached, so the next call asks again).</summary>
    public AudioMixerGroup? GetAudioMixerGroup(MixerGroup mixerGroup)
    {
        if (mixerGroups.TryGetValue(mixerGroup, out var cached)) return cached;
        string name = mixerGroup.ToString();
        if (interactable.audioMixer?.FindMatchingGroups(name) is [var found, ..])
            return mixerGroups[mixerGroup] = found;
        Log.Warning(interactable.InteractableNameWithID + " -> Didn't find audio group for " + name, interactable);
        return null;
    }
}
