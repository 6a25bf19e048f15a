using Engine.Video;
using Korvane.Utilities.VideoPlayer;

namespace Korvane.API;

/// <summary>The sound and video types scripts use by name: the wrappers, the overlay's options and the engine's video settings.</summary>
internal static class MediaScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneAudioSource),
        typeof(KorvaneVideoPlayer),
        typeof(KorvaneVideoPlayer.VideoPlayerEvent),
        typeof(VideoRenderMode),
        typeof(VideoAspectRatio),
        typeof(VideoClip),
        typeof(VideoCompleteBehaviour),
        typeof(VideoAnimType),
        typeof(VideoType),
    ];
}
