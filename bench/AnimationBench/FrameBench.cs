using BenchmarkDotNet.Attributes;

namespace AnimationBench;

/// <summary>One frame of the crowd, with the animators playing and with them switched off (particles and skinning run either way).</summary>
[MemoryDiagnoser]
public class FrameBench
{
    CrowdScene scene = null!;

    [Params(true, false)]
    public bool Animators;

    [GlobalSetup]
    public void Setup()
    {
        scene = new CrowdScene { AnimatorsOn = Animators };
        for (int i = 0; i < 60; i++) scene.Frame();
    }

    [Benchmark]
    public void Frame() => scene.Frame();

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
