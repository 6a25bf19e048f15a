using Engine;
using Engine.Audio;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// The object's audio source, playing into its interactable's own mixer: every play call first routes
/// the source to the group named by its mixer-group number (-1 Master, 0 Main, 1 Music, 2 Sfx), so one
/// source can move between groups. <see cref="KorvaneComponent.IsValid"/> adds a silent source when asked.
/// </summary>
public sealed class KorvaneAudioSource : ComponentWrapper<AudioSource>
{
    public KorvaneAudioSource(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    /// <summary>An added source stays quiet until a script plays it.</summary>
    private protected override void OnAdded(AudioSource added) => added.playOnAwake = false;

    public void PlayOneShot(AudioClip clip, float volume, int mixerGroup)
    {
        Route(mixerGroup);
        Wrapped.PlayOneShot(clip, volume);
    }

    public void PlayAudioClip(AudioClip clip, int mixerGroup)
    {
        Wrapped.clip = clip;
        Play(mixerGroup);
    }

    public void Play(int mixerGroup)
    {
        Route(mixerGroup);
        Wrapped.Play();
    }

    public void Stop() => Wrapped.Stop();

    public void Pause() => Wrapped.Pause();

    public void SetLoop(bool isLooping) => Wrapped.loop = isLooping;

    public bool IsPlaying() => Wrapped.isPlaying;

    public float GetVolume() => Wrapped.volume;

    public void SetVolume(float volume) => Wrapped.volume = volume;

    /// <summary>A tween of the volume to <paramref name="volume"/> over <paramref name="time"/> seconds; it ends with the source.</summary>
    public Tween AnimatedSetVolume(float volume, float time)
    {
        var source = Wrapped;
        return Tweens.To(() => source.volume, value => source.volume = value, volume, time).SetTarget(source);
    }

    public void SetTime(float time) => Wrapped.time = time;

    public float GetTime() => Wrapped.time;

    public void SetNormalizedTime(float normalizedTime)
    {
        if (Wrapped.clip is { } clip) Wrapped.time = clip.length * normalizedTime;
    }

    public float GetNormalizedTime() => Wrapped.clip is { length: > 0 } clip ? Wrapped.time / clip.length : 0f;

    public void SetPlayOnEnable(bool state) => Wrapped.playOnAwake = state;

    public void SetPitch(float targetPitch) => Wrapped.pitch = targetPitch;

    public float GetClipLength() => Wrapped.clip?.length ?? 0f;

    /// <summary>Points the source at its interactable's group for <paramref name="mixerGroup"/>; a group the mixer lacks clears the routing (with the manager's warning).</summary>
    void Route(int mixerGroup) =>
        Wrapped.outputAudioMixerGroup = interactable?.audioMixerManager.GetAudioMixerGroup((MixerGroup)mixerGroup);
}
