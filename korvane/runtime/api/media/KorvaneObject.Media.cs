namespace Korvane.API;

// The sound and video wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneAudioSource? AudioSource => GetComponent(Component.AudioSource, static owner => new KorvaneAudioSource(owner));

    public KorvaneVideoPlayer? VideoPlayer => GetComponent(Component.VideoPlayer, static owner => new KorvaneVideoPlayer(owner));
}
