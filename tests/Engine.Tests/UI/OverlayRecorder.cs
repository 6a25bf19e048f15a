/*
 * Lets a test see what the UI sends to the screen without a graphics device. Constructing the
 * recorder makes it the current render device. An overlay pass then begins, sets clips and draws
 * quads, and ends; each quad is stored with the clip set at that moment. The quads stay readable
 * until the next screen overlay begins, and disposing hands rendering to a null device.
 */
using Engine.Rendering;
using Engine.Rendering.Backend;

namespace Engine.Tests.UI;

/// <summary>One overlay rectangle as the device received it, with the clip in force.</summary>
internal readonly record struct OverlayQuad(Rect Screen, Texture? Texture, Rect Uv, Color Tint, PixelRect? Clip, Material? Material = null);

/// <summary>
/// A headless device that keeps every overlay rectangle drawn with its clip, in order; everything
/// else goes to the null device. Installed for the life of the recorder.
/// </summary>
internal sealed class OverlayRecorder : IRenderBackend, IDisposable
{
    readonly NullRenderBackend inner = new();
    /// <summary>
    /// Null means no clip. It is copied into each quad, so changing it later does not alter quads
    /// already recorded.
    /// </summary>
    PixelRect? clip;

    public OverlayRecorder() => RenderDevice.Use(this);

    /// <summary>
    /// One list is reused for all passes, so a test that compares two passes must copy the first
    /// before the second begins.
    /// </summary>
    public List<OverlayQuad> Quads { get; } = [];

    public string DeviceName => "Overlay recorder";
    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => inner.SupportsRenderTextureFormat(format);
    public void CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
    public void ReleaseRenderTarget(RenderTexture texture) => inner.ReleaseRenderTarget(texture);
    public void ReleaseResource(GraphicsResource resource) => inner.ReleaseResource(resource);
    public void BeginCamera(in CameraPass pass) => inner.BeginCamera(pass);
    public void DrawMesh(in DrawCall call) => inner.DrawMesh(call);
    public void DrawDebugLines(ReadOnlySpan<System.Numerics.Vector3> ends, Color color) => inner.DrawDebugLines(ends, color);
    public void DrawDebugMesh(Mesh mesh, System.Numerics.Matrix4x4 model, Color color) => inner.DrawDebugMesh(mesh, model, color);
    public void EndCamera() => inner.EndCamera();
    /// <summary>
    /// Unlike a screen overlay, this neither empties Quads nor resets the clip.
    /// </summary>
    public void BeginTextureOverlay(RenderTexture target) => inner.BeginTextureOverlay(target);
    public void EndTextureOverlay() => inner.EndTextureOverlay();

    /// <summary>
    /// Clearing at the start instead of the end is what leaves a finished pass available to
    /// inspect.
    /// </summary>
    public void BeginScreenOverlay() => Quads.Clear();
    public void DrawScreenQuad(Rect screen, Texture? texture, Rect uv, Color tint, Material? material = null) =>
        Quads.Add(new OverlayQuad(screen, texture, uv, tint, clip, material));
    public void SetScreenClip(PixelRect? area) => clip = area;
    /// <summary>
    /// Drops the clip so that it cannot carry over into the first quads of the next pass.
    /// </summary>
    public void EndScreenOverlay() => clip = null;

    public void Blit(Texture source, RenderTexture? target, Rect area) => inner.Blit(source, target, area);
    public void BlitThrough(Texture source, RenderTexture target, Material material, int pass) => inner.BlitThrough(source, target, material, pass);
    public void CopyArea(RenderTexture source, PixelRect area, RenderTexture target, int x, int y) => inner.CopyArea(source, area, target, x, y);
    public void ReadPixels(RenderTexture? source, PixelRect area, Span<Color32> into) => inner.ReadPixels(source, area, into);

    /// <summary>
    /// Installs a new null device, not whichever one was in use before the recorder.
    /// </summary>
    public void Dispose() => RenderDevice.Use(new NullRenderBackend());
}
