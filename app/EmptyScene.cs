using Engine;
using Engine.Rendering;

namespace App;

/// <summary>
/// What the app shows until it has a feed: the window's background and a thin frame along its edges,
/// so a screenshot proves that the scene's drawing reached the screen.
/// </summary>
static class EmptyScene
{
    const float FrameWidth = 4f;
    static readonly Color FrameColour = new(0.85f, 0.87f, 0.92f);

    public static void Build(FrameLoop loop)
    {
        SceneRenderer.AttachTo(loop);
        loop.AddHook(FrameHook.RenderOverlay, DrawFrame);
    }

    static void DrawFrame()
    {
        float width = Screen.width, height = Screen.height;
        ScreenPainter.FillRect(new Rect(0, 0, width, FrameWidth), FrameColour);
        ScreenPainter.FillRect(new Rect(0, height - FrameWidth, width, FrameWidth), FrameColour);
        ScreenPainter.FillRect(new Rect(0, 0, FrameWidth, height), FrameColour);
        ScreenPainter.FillRect(new Rect(width - FrameWidth, 0, FrameWidth, height), FrameColour);
    }
}
