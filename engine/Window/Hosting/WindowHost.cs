using Engine.Audio;
using Engine.Audio.Raylib;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs a <see cref="FrameLoop"/> in a Raylib window, one loop frame per window frame: the mouse is
/// touch finger 0, Escape the back key, losing and regaining focus the pause notices, and closing the
/// window the quit notice. The loop's render hooks run between the host's clear and the buffer swap.
/// Creating one makes its loop the current one; disposing it destroys the scene.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowSettings settings;

    public WindowHost(WindowSettings settings)
    {
        settings.Validate();
        this.settings = settings;
        Screen.SetSize(settings.Width, settings.Height);
        FrameLoop.Current = Loop;
    }

    public FrameLoop Loop { get; } = new();

    /// <summary>
    /// Opens the window and runs frames until it is closed, a quit is requested or the frame limit is
    /// reached; then sends the quit notice and closes the window.
    /// </summary>
    /// <exception cref="NoUsableDisplayException">There is no display to open a window on; nothing was started.</exception>
    /// <exception cref="IOException">The screenshot could not be saved; the run itself ended normally.</exception>
    public void Run()
    {
        if (DisplayCheck.FindProblem() is { } problem)
            throw new NoUsableDisplayException(problem);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(settings.Resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        bool screenshotSaved;
        try
        {
            // Escape is the back key; raylib would otherwise close the window on it.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(settings.TargetFps);
            var previous = RenderDevice.Backend;
            using var backend = new RaylibRenderBackend();
            RenderDevice.Use(backend);
            Engine.Services.Clipboard.Use(Raylib.SetClipboardText);
            OpenSound();
            try
            {
                screenshotSaved = RunFrames();
                Loop.SendApplicationQuit();
            }
            finally
            {
                // Nothing may draw through the backend once its GL context is gone.
                RenderDevice.Use(previous);
                Engine.Services.Clipboard.Use(null);
                AudioDevice.Use(new NullAudioDevice());
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        if (!screenshotSaved)
            throw new IOException($"could not save the screenshot to {Path.GetFullPath(settings.ScreenshotPath!)}");
    }

    /// <summary>Plays through the machine's sound device; without one the null device keeps time and the run goes on, silent.</summary>
    static void OpenSound()
    {
        if (RaylibAudioDevice.TryOpen() is { } device)
            AudioDevice.Use(device);
        else
            Log.Warning("No sound device could be opened: running without sound.");
    }

    /// <returns>False when the screenshot asked for could not be saved.</returns>
    bool RunFrames()
    {
        var background = new Raylib_cs.Color(settings.Background.r, settings.Background.g, settings.Background.b, settings.Background.a);
        bool focused = true;
        int appliedRate = settings.TargetFps;
        for (int frame = 1; !Raylib.WindowShouldClose() && !Loop.QuitRequested; frame++)
        {
            if (Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                Loop.SendApplicationPause(!focused);
            }
            // A minimised window may report no area; keep the last real size then.
            if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            WindowInput.Read(Loop.Input);
            if (FrameRate.Target > 0 && FrameRate.Target != appliedRate)
                Raylib.SetTargetFPS(appliedRate = FrameRate.Target);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Loop.RunFrame(settings.FixedFrameSeconds ?? Raylib.GetFrameTime());
            bool last = frame == settings.FrameLimit;
            bool saved = !last || settings.ScreenshotPath is not { } path || SaveScreenshot(path);
            Raylib.EndDrawing();
            if (last)
                return saved;
        }
        return true;
    }

    /// <summary>Saves what the window shows now to a PNG; false when the file could not be written.</summary>
    public static bool SaveScreenshot(string path)
    {
        // Reading the screen does not flush what is still batched, which would then be missing.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Loop.Dispose();
}
