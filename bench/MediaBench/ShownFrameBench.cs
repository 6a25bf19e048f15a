using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Video;

namespace MediaBench;

/// <summary>
/// The main thread's time for one shown 720p frame: one frame of the loop, a thirtieth of a second
/// long, in which a playing player takes the next decoded frame and shows it (headless, so no device
/// upload). Each iteration first waits, off the clock, until the decoder has that frame ready.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 60, invocationCount: 1)]
public class ShownFrameBench
{
    HeadlessHost host = null!;
    VideoPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { FrameDelta = 0 };
        player = new SceneObject("screen").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.isLooping = true;
        player.renderMode = VideoRenderMode.APIOnly;
        player.clip = new VideoClip("clip720", "mp4", File.ReadAllBytes(BenchClip.Path));
        player.Play();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!player.isPlaying && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
        if (!player.isPlaying) throw new InvalidOperationException("the clip did not start");
        host.FrameDelta = 1.0 / 30;
    }

    [IterationSetup]
    public void WaitForTheNextFrame() => Thread.Sleep(40);

    [Benchmark]
    public long StepShowingOneFrame()
    {
        host.Step();
        return player.frame;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (player.droppedFrames > 0) Console.WriteLine($"// frames dropped while measured: {player.droppedFrames}");
        host.Dispose();
    }
}
