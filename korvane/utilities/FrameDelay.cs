namespace Korvane.Utilities;

/// <summary>Turns a delay in seconds into the frames the dispatcher waits.</summary>
static class FrameDelay
{
    /// <summary>
    /// The delay divided by the frame's game-time duration, truncated toward zero, and at least 1. A quotient
    /// beyond the 32-bit range saturates; one that is not a number gives 0; an infinite one (a zero frame
    /// duration, as while time is stopped) counts as the lowest value. So every delay waits at least one frame,
    /// and with time stopped every delay waits exactly one.
    /// </summary>
    public static int FramesFor(float delaySeconds, float frameDuration)
    {
        float quotient = delaySeconds / frameDuration;
        int frames = float.IsNaN(quotient) ? 0
            : float.IsInfinity(quotient) ? int.MinValue
            : quotient >= 2147483648f ? int.MaxValue
            : quotient <= -2147483648f ? int.MinValue
            : (int)quotient;
        return Math.Max(frames, 1);
    }
}
