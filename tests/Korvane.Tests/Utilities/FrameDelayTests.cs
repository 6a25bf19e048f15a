/*
 * Checks that FrameDelay.FramesFor divides seconds by frame length and yields a whole count of at
 * least one.
 */
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class FrameDelayTests
{
    /// <summary>
    /// 0.05 / 0.02 is 2.5 and gives 2; a zero frame length, NaN or infinity gives 1, while 1e12
    /// seconds saturates at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.02f, 2)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.019f, 0.02f, 1)]
    [InlineData(0f, 0.02f, 1)]
    [InlineData(-3f, 0.02f, 1)]
    [InlineData(5f, 0f, 1)]
    [InlineData(-5f, 0f, 1)]
    [InlineData(0f, 0f, 1)]
    [InlineData(float.NaN, 0.02f, 1)]
    [InlineData(1e12f, 0.02f, int.MaxValue)]
    [InlineData(-1e12f, 0.02f, 1)]
    [InlineData(float.PositiveInfinity, 0.02f, 1)]
    public void Seconds_become_whole_frames_never_fewer_than_one(float seconds, float frameDuration, int frames)
        => Assert.Equal(frames, FrameDelay.FramesFor(seconds, frameDuration));
}
