using System.Diagnostics;
using AnimationBench;
using BenchmarkDotNet.Running;

// AnimationBench          the benchmark (BenchmarkDotNet)
// AnimationBench quick    a plain timing of 600 frames each way, printed as milliseconds per frame
if (args is ["quick"])
{
    foreach (bool animators in new[] { true, false })
    {
        using var scene = new CrowdScene { AnimatorsOn = animators };
        for (int i = 0; i < 120; i++) scene.Frame();
        var clock = Stopwatch.StartNew();
        const int Frames = 600;
        for (int i = 0; i < Frames; i++) scene.Frame();
        Console.WriteLine($"animators {(animators ? "on " : "off")}: {clock.Elapsed.TotalMilliseconds / Frames:F2} ms a frame " +
            $"({CrowdScene.Characters} characters of {scene.VertexCount} vertices, {scene.ParticleCount} particles; a 60 Hz frame is 16.67 ms)");
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;
