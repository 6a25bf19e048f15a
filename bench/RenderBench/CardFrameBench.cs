using BenchmarkDotNet.Attributes;
using WindowScenes;

namespace RenderBench;

/// <summary>
/// One frame of 1, 2 and 4 cards (each a 512x512 render texture with its own camera and lit meshes)
/// drawn in a window: frames per second = 1 / mean. Run under xvfb-run on a headless machine.
/// </summary>
[MemoryDiagnoser]
public class CardFrameBench
{
    CardScene? scene;
    int frame;

    [Params(1, 2, 4)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        scene = new CardScene(Cards);
        for (frame = 0; frame < 10; frame++) scene.RunFrame(frame); // shaders compile on the first frames
    }

    [Benchmark]
    public void Frame() => scene!.RunFrame(frame++);

    [GlobalCleanup]
    public void CloseWindow() => scene?.Dispose();
}
