namespace Engine.Cameras;

public enum BlendStyle { Cut, EaseInOut, Linear }

/// <summary>How the brain moves from one live virtual camera to the next: a cut, or a blend over <see cref="Time"/> seconds.</summary>
public struct CameraBlend
{
    public BlendStyle Style;
    public float Time;

    public CameraBlend(BlendStyle style, float time)
    {
        Style = style;
        Time = time;
    }

    /// <summary>How far the blend is at a fraction of its time (0 to 1).</summary>
    public readonly float Weight(float fraction)
    {
        if (Style == BlendStyle.Cut || Time <= 0f) return 1f;
        float t = Mathf.Clamp01(fraction);
        return Style == BlendStyle.Linear ? t : t * t * (3f - 2f * t);
    }
}
