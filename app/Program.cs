using App;
using Engine;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Korvane.API;

// First, so that a signal during the start-up (packing the samples) still ends the run cleanly.
using var signals = new QuitSignals();
LaunchOptions options;
IReadOnlyList<DriveScript.Step>? steps;
try
{
    options = LaunchOptions.Parse(args);
    steps = options.DrivePath is { } script ? DriveScript.Read(script) : null;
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

// A link for the app that already runs goes to it, and this launch ends: one app per data folder opens links.
if (options.DeepLink is { } link)
{
    switch (DeepLinkChannel.Send(AppPaths.PersistentDataPath, link))
    {
        case DeepLinkHandoff.Delivered:
            Console.WriteLine("App: the running app opens the link.");
            return 0;
        case DeepLinkHandoff.Refused:
            Console.Error.WriteLine("App: the running app did not take the link.");
            return 1;
    }
}

// Before anything is started or packed: without a display there is nothing to run.
if (!options.Headless && DisplayCheck.FindProblem() is { } problem)
{
    Console.Error.WriteLine($"{problem} Or pass --headless --frames N to run without a window.");
    return 1;
}

Services services;
try
{
    services = Services.Start(options);
}
catch (StartupException error)
{
    Console.Error.WriteLine($"App: {error.Message}");
    return 1;
}
DeepLinkChannel? linkChannel = null;
using (services)
{
    // Once the host is made: a new host starts from the process-wide state of a fresh process.
    void BuildScene(FrameLoop loop)
    {
        signals.Watch(loop);
        services.PointRuntimeAtThem();
        LaunchLink.Url = options.DeepLink ?? "";
        Engine.Rendering.DebugDrawing.Enabled = options.DrawGizmos;
        BuildModeScene(options, localServices: services.LocalServer is not null);
        linkChannel = DeepLinkChannel.Listen(AppPaths.PersistentDataPath);
    }
    try
    {
        return options.Headless ? RunHeadless(options, steps, BuildScene) : RunInWindow(options, steps, BuildScene);
    }
    finally
    {
        linkChannel?.Dispose();
    }
}

static int RunHeadless(LaunchOptions options, IReadOnlyList<DriveScript.Step>? steps, Action<FrameLoop> buildScene)
{
    // The app logs what goes wrong and carries on, headless as in the window.
    using var host = new HeadlessHost(loggedErrorsFail: false);
    buildScene(host.Loop);
    var drive = Drive(steps, host.Loop, _ => Console.Error.WriteLine("App: screenshots need the window"));
    for (int frame = 0; frame < (options.Frames ?? int.MaxValue) && !host.Loop.QuitRequested; frame++)
        host.Step();
    host.Loop.SendApplicationQuit();
    return drive?.Failure is null ? 0 : 3;
}

static int RunInWindow(LaunchOptions options, IReadOnlyList<DriveScript.Step>? steps, Action<FrameLoop> buildScene)
{
    using var host = new WindowHost(new WindowSettings
    {
        FrameLimit = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        FixedFrameSeconds = options.FixedFrameTime ? LaunchOptions.FixedFrameSeconds : null,
    });
    buildScene(host.Loop);
    var drive = Drive(steps, host.Loop, path =>
    {
        if (!WindowHost.SaveScreenshot(path)) throw new IOException($"could not save the screenshot to {Path.GetFullPath(path)}");
    });
    try
    {
        host.Run();
        return drive?.Failure is null ? 0 : 3;
    }
    catch (IOException error)
    {
        Console.Error.WriteLine($"App: {error.Message}");
        return 1;
    }
}

// The scene decides the hub's mode.
static void BuildModeScene(LaunchOptions options, bool localServices)
{
    if (options.Mode == HubMode.Random) RandomPlayScene.Build(localServices);
    else MainScene.Build(localServices, options.DebugBuffers);
}

// The script's steps act before the frame reads its input, and its screenshots are taken once the frame has been drawn.
static DriveScript? Drive(IReadOnlyList<DriveScript.Step>? steps, FrameLoop loop, Action<string> saveScreenshot)
{
    if (steps is null) return null;
    var drive = new DriveScript(steps, loop, saveScreenshot, Console.WriteLine);
    loop.AddHook(FrameHook.Input, drive.BeforeFrame, int.MinValue);
    loop.AddHook(FrameHook.RenderOverlay, drive.AfterDraw, int.MaxValue);
    return drive;
}
