using App;
using Engine.Hosting;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (UsageException error)
{
    Console.Error.WriteLine($"App: {error.Message}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
return options.Headless ? RunHeadless(options.Frames!.Value) : RunInWindow(options);

static int RunHeadless(int frames)
{
    using var host = new HeadlessHost();
    EmptyScene.Build(host.Loop);
    host.Step(frames);
    host.Loop.SendApplicationQuit();
    return 0;
}

static int RunInWindow(LaunchOptions options)
{
    using var host = new WindowHost(new WindowSettings { FrameLimit = options.Frames, ScreenshotPath = options.ScreenshotPath });
    EmptyScene.Build(host.Loop);
    try
    {
        host.Run();
        return 0;
    }
    catch (NoUsableDisplayException error)
    {
        Console.Error.WriteLine($"{error.Message} Or pass --headless --frames N to run without a window.");
        return 1;
    }
    catch (IOException error)
    {
        Console.Error.WriteLine($"App: {error.Message}");
        return 1;
    }
}
