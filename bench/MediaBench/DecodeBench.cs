using BenchmarkDotNet.Attributes;
using Engine.Video;

namespace MediaBench;

/// <summary>
/// The whole 720p clip decoded: by ffmpeg alone into /dev/null, to the 4:2:0 form our pipe carries and
/// to RGBA (what we end with), and by our decoder (ffmpeg through the pipe, then our conversion to
/// RGBA on the worker) until its last frame is queued and taken; and, as the floor our pipeline stands
/// on, the 4:2:0 frames read through the pipe and thrown away. Frames per second = 150 / the mean.
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class DecodeBench
{
    VideoInput input = null!;
    VideoInfo info = null!;

    [GlobalSetup]
    public void Setup()
    {
        input = new VideoInput("file:" + BenchClip.Path, false);
        info = VideoInfo.Probe(input);
    }

    [Benchmark(Baseline = true)]
    public void FfmpegToNullYuv420p() => BenchClip.Run("-v", "error", "-i", BenchClip.Path, "-f", "rawvideo", "-pix_fmt", "yuv420p", "-y", "/dev/null");

    [Benchmark]
    public void FfmpegToNullRgba() => BenchClip.Run("-v", "error", "-i", BenchClip.Path, "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null");

    [Benchmark]
    public long PipeOnlyYuv420p()
    {
        using var ffmpeg = MediaProcess.Start(probe: false,
            ["-nostdin", "-v", "error", "-i", BenchClip.Path, "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1"]);
        var buffer = new byte[1 << 20];
        long total = 0;
        int got;
        while ((got = ffmpeg.Output.Read(buffer)) > 0) total += got;
        return total;
    }

    [Benchmark]
    public int OurDecoderToRgba()
    {
        using var decoder = new FrameDecoder(input, info, 0, loop: false);
        int frames = 0;
        while (true)
        {
            if (decoder.TryTake(out var frame))
            {
                frames++;
                decoder.Recycle(frame!.Pixels);
            }
            else if (decoder.Ended && !decoder.TryPeek(out _)) break;
            else Thread.Yield();
        }
        if (frames != BenchClip.Frames) throw new InvalidOperationException($"decoded {frames} frames");
        return frames;
    }
}
