namespace Engine.Rendering.Backend;

/// <summary>
/// The seam between the engine's rendering and a device. Calls come from the main thread in frame
/// order: any number of camera passes (Begin, draws, End), then one screen overlay (Begin, quads,
/// End). Resources reach the device lazily: a backend uploads a mesh or texture at its first draw
/// and again when its content version moved on.
/// </summary>
public interface IRenderBackend
{
    string DeviceName { get; }

    /// <summary>True only when the device renders into this format as it is (no substitute).</summary>
    bool SupportsRenderTextureFormat(RenderTextureFormat format);

    void CreateRenderTarget(RenderTexture texture);
    void ReleaseRenderTarget(RenderTexture texture);

    /// <summary>Frees what the device holds for a texture or mesh that is no longer used.</summary>
    void ReleaseResource(GraphicsResource resource);

    void BeginCamera(in CameraPass pass);
    void DrawMesh(in DrawCall call);
    /// <summary>Debug lines, each a pair of world points, over what the camera pass drew: flat colour, not hidden by depth.</summary>
    void DrawDebugLines(ReadOnlySpan<System.Numerics.Vector3> ends, Color color);
    /// <summary>A debug mesh (local to world <paramref name="model"/>) over what the camera pass drew: flat colour, not hidden by depth.</summary>
    void DrawDebugMesh(Mesh mesh, System.Numerics.Matrix4x4 model, Color color);
    void EndCamera();

    void BeginScreenOverlay();
    /// <summary>
    /// A textured (or, with no texture, flat) rectangle in screen pixels from the bottom-left; with a
    /// material whose shader is a shipped program, drawn through that program with the material's properties.
    /// </summary>
    void DrawScreenQuad(Rect screen, Texture? texture, Rect uv, Color tint, Material? material = null);
    /// <summary>Limits the following quads to a screen rectangle; null removes the limit.</summary>
    void SetScreenClip(PixelRect? clip);
    void EndScreenOverlay();
    /// <summary>
    /// Inside the screen overlay: sends the following quads and clips into <paramref name="target"/> instead,
    /// in its pixels from the bottom-left and blended as camera passes blend, until <see cref="EndTextureOverlay"/>.
    /// </summary>
    void BeginTextureOverlay(RenderTexture target);
    void EndTextureOverlay();

    /// <summary>
    /// Draws <paramref name="source"/> stretched over <paramref name="area"/> (pixels from the bottom-left)
    /// of a render texture, or of the screen for null, outside any camera pass; a video frame reaches its
    /// target this way.
    /// </summary>
    void Blit(Texture source, RenderTexture? target, Rect area);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="target"/> through one pass of the
    /// material's shipped program, replacing what the target held (no blending).
    /// </summary>
    void BlitThrough(Texture source, RenderTexture target, Material material, int pass);

    /// <summary>Copies an area of one render texture into another at (x, y), unscaled; the area lies inside both.</summary>
    void CopyArea(RenderTexture source, PixelRect area, RenderTexture target, int x, int y);

    /// <summary>
    /// Reads an area of a render texture (or of the screen, for null) into <paramref name="into"/>,
    /// bottom row first, after everything drawn so far has reached it.
    /// </summary>
    void ReadPixels(RenderTexture? source, PixelRect area, Span<Color32> into);
}
