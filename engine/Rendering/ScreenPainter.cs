namespace Engine.Rendering;

/// <summary>
/// Flat drawing on the screen at <see cref="FrameHook.RenderOverlay"/>, in screen pixels from the bottom-left corner. Textures
/// are drawn the right way up (a render texture's row 0 at the bottom of the rectangle).
/// </summary>
public static class ScreenPainter
{
    static readonly Stack<PixelRect> clips = new();

    /// <summary>Draws the <paramref name="uv"/> part of the texture (0..1 from its bottom-left) into the rectangle.</summary>
    public static void DrawTexture(Rect screen, Texture texture, Rect uv, Color tint) =>
        RenderDevice.Backend.DrawScreenQuad(screen, texture, uv, tint);

    /// <summary>
    /// Draws the rectangle through a material: the texture (or plain white, for none) is what its program
    /// reads as the main texture. A material of a built-in shader draws as the texture or colour alone.
    /// </summary>
    public static void DrawWithMaterial(Rect screen, Texture? texture, Rect uv, Color tint, Material material) =>
        RenderDevice.Backend.DrawScreenQuad(screen, texture, uv, tint, material.shader.programSource is null ? null : material);

    public static void DrawTexture(Rect screen, Texture texture) => DrawTexture(screen, texture, new Rect(0, 0, 1, 1), Color.white);

    public static void FillRect(Rect screen, Color colour) =>
        RenderDevice.Backend.DrawScreenQuad(screen, null, new Rect(0, 0, 1, 1), colour);

    /// <summary>Clips what is drawn next to the rectangle (inside the current clip) until <see cref="PopClip"/>.</summary>
    public static void PushClip(Rect screen)
    {
        var wanted = new PixelRect((int)MathF.Floor(screen.x), (int)MathF.Floor(screen.y), (int)MathF.Ceiling(screen.width), (int)MathF.Ceiling(screen.height));
        var clip = clips.Count > 0 ? Intersect(clips.Peek(), wanted) : wanted;
        clips.Push(clip);
        RenderDevice.Backend.SetScreenClip(clip);
    }

    public static void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clips.Pop();
        RenderDevice.Backend.SetScreenClip(clips.Count > 0 ? clips.Peek() : null);
    }

    internal static void ResetClips()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        RenderDevice.Backend.SetScreenClip(null);
    }

    static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
