using BenchmarkDotNet.Running;
using RenderBench;

// RenderBench                                  run the frame-rate benchmarks (1, 2 and 4 cards)
// RenderBench scene N FRAMES SCREENSHOT.png    show N cards for FRAMES frames, then save the screen
if (args.Length > 0 && args[0] == "scene")
{
    if (args.Length != 4 || !int.TryParse(args[1], out int count) || !int.TryParse(args[2], out int frames) || frames < 1)
    {
        Console.Error.WriteLine("usage: RenderBench scene CARDS FRAMES SCREENSHOT.png");
        return 2;
    }
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
    {
        Console.Error.WriteLine("RenderBench needs a display: run it under xvfb-run.");
        return 3;
    }
    using var scene = new CardScene(count);
    for (int frame = 0; frame < frames - 1; frame++) scene.RunFrame(frame);
    scene.SaveScreenshot(frames - 1, args[3]);
    for (int i = 0; i < count; i++)
    {
        var (x, y) = CardScene.CardCentre(i, count);
        Console.WriteLine($"card {i} {x} {y}");
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(CardScene).Assembly).Run(args);
return 0;
