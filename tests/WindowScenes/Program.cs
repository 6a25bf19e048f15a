using WindowScenes;

// WindowScenes cards N FRAMES SCREENSHOT.png       show N cards for FRAMES frames, then save the screen
// WindowScenes ui SCREENSHOT.png FRAMES FONTS      show the UI scene (fonts from the FONTS folder), likewise
// WindowScenes glass SCREENSHOT.png FRAMES         show bands behind a pane of frosted glass, likewise
return args switch
{
    ["cards", var count, var frames, var screenshot] when int.TryParse(count, out int n) && int.TryParse(frames, out int f) && f >= 1 => Cards(n, f, screenshot),
    ["ui", .. var rest] when rest.Length == 3 => UiDemoScene.Run(rest),
    ["glass", .. var rest] when rest.Length == 2 => GlassScene.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: WindowScenes cards CARDS FRAMES SCREENSHOT.png | WindowScenes ui SCREENSHOT.png FRAMES FONTS | WindowScenes glass SCREENSHOT.png FRAMES");
    return 2;
}

static int Cards(int count, int frames, string screenshot)
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
    {
        Console.Error.WriteLine("The scenes need a display: run them under xvfb-run.");
        return 3;
    }
    using var scene = new CardScene(count);
    for (int frame = 0; frame < frames - 1; frame++) scene.RunFrame(frame);
    scene.SaveScreenshot(frames - 1, screenshot);
    for (int i = 0; i < count; i++)
    {
        var (x, y) = CardScene.CardCentre(i, count);
        Console.WriteLine($"card {i} {x} {y}");
    }
    return 0;
}
