using Engine.Video;

namespace Korvane.Runtime;

/// <summary>A reference to a video clip; none and a destroyed clip are the same, as for <see cref="ObjectVariable"/>.</summary>
public sealed class VideoClipVariable() : CommonVariable<VideoClip?>(null)
{
    protected override bool Differs(VideoClip? current, VideoClip? next)
    {
        bool currentIsNone = current is null || current.IsDestroyed, nextIsNone = next is null || next.IsDestroyed;
        return currentIsNone || nextIsNone ? currentIsNone != nextIsNone : !ReferenceEquals(current, next);
    }
}
