using Engine.Animation;

namespace Korvane.API;

/// <summary>The object's clip-based animation; an empty or nil name stands for the default clip (play) or for every clip (stop, playing).</summary>
public sealed class KorvaneAnimation : ComponentWrapper<LegacyAnimation>
{
    public KorvaneAnimation(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void Play(string? animName)
    {
        if (string.IsNullOrEmpty(animName)) Wrapped.Play();
        else Wrapped.Play(animName);
    }

    public void Blend(string animName, float targetWeight, float fadeLength) => Wrapped.Blend(animName, targetWeight, fadeLength);

    public void Stop(string? animName)
    {
        if (string.IsNullOrEmpty(animName)) Wrapped.Stop();
        else Wrapped.Stop(animName);
    }

    public bool IsPlaying(string? animName) => string.IsNullOrEmpty(animName) ? Wrapped.isPlaying : Wrapped.IsPlaying(animName);
}
