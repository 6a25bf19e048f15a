/*
 * Carries out the engine's camera passes, overlay quads, texture copies and pixel reads as raylib
 * and rlgl calls. 3D drawing runs between BeginCamera and EndCamera: the pass is held in
 * `current`, the mesh and line methods throw without it, and the end call puts back the state 2D
 * drawing needs. Overlay quads go to the screen, or to `overlayTarget` between BeginTextureOverlay
 * and EndTextureOverlay. raylib queues 2D draws in a batch and issues them later, so the batch has
 * to be flushed before target, blending or depth state changes. Engine rectangles count from the
 * bottom and raylib's 2D drawing from the top, hence the repeated height - y - h.
 */
using System.Runtime.InteropServices;
using Engine.Rendering.Backend;
using Raylib_cs;
using DrawCall = Engine.Rendering.Backend.DrawCall;
using RMaterial = Raylib_cs.Material;
using RRectangle = Raylib_cs.Rectangle;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Draws through Raylib-cs into the window's GL context. Make it after the window is open and use it
/// from the main thread only; the window host installs it with <see cref="RenderDevice.Use"/>.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    const int CullFront = 0, CullBack = 1; // rlgl's face names: GL's front is counter-clockwise

    readonly RaylibTargets targets = new();
    readonly LitProgram lit = new();
    readonly SkyProgram sky = new();
    readonly ShippedPrograms programs = new();
    /// <summary>
    /// Reused for all mesh draws: the shader stays the lit one, and a draw must set both the albedo
    /// texture and its colour, or the previous draw's values remain.
    /// </summary>
    RMaterial scratch;
    /// <summary>
    /// Set only between BeginCamera and EndCamera; null is what makes the mesh and line methods
    /// throw.
    /// </summary>
    CameraPass? current;
    /// <summary>
    /// Whether SetScreenClip has a scissor open, so that it ends one only if it began one.
    /// </summary>
    bool overlayClipped;
    Material? debugMaterial;
    /// <summary>
    /// Null while the overlay draws to the screen; otherwise this texture's size stands in for the
    /// window's when rectangles are flipped.
    /// </summary>
    RenderTexture? overlayTarget;

    public RaylibRenderBackend()
    {
        scratch = Raylib_cs.Raylib.LoadMaterialDefault();
        scratch.Shader = lit.Shader;
    }

    public string DeviceName => $"Raylib (OpenGL {Rlgl.GetVersion()})";

    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => targets.Supports(format);

    public void CreateRenderTarget(RenderTexture texture) => targets.Create(texture);

    public void ReleaseRenderTarget(RenderTexture texture) => RaylibTargets.Release(texture);

    /// <summary>
    /// Picks the release by the resource's kind; a resource of another kind matches no case and
    /// nothing happens.
    /// </summary>
    public void ReleaseResource(GraphicsResource resource)
    {
        switch (resource)
        {
            case Mesh mesh: RaylibMeshes.Release(mesh); break;
            case Texture2D texture: RaylibTextures.Release(texture); break;
            case RenderTexture texture: texture.Release(); break;
        }
    }

    public void BeginCamera(in CameraPass pass)
    {
        // Passes cannot nest, because EndCamera goes back to the screen's state and not to that of
        // an outer pass.
        if (current is not null) throw new InvalidOperationException("A camera pass began inside another.");
        current = pass;
        // Comes before the viewport and matrices are set, since beginning a texture replaces both
        // with its own full-size 2D setup.
        if (pass.Target is { } target) Raylib_cs.Raylib.BeginTextureMode(RaylibTargets.Of(target).Handle);
        // Draws what 2D work is still queued; left in the batch, it would come out later with this
        // camera's viewport and matrices.
        Rlgl.DrawRenderBatchActive();

        var viewport = pass.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // Clearing comes before the depth and culling setup below because painting the sky leaves
        // both switched off.
        Clear(pass);

        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(pass.Projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Engine meshes face the side their corners run clockwise from, the reverse of GL's default,
        // and the view's Z flip does not change how a triangle winds on screen.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Colour blends over, alpha accumulates coverage: a texture cleared transparent then holds
        // premultiplied colour, which is how the overlay draws render textures.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        // Takes up the factors given just above, so the order matters. Red 1 at alpha 0.5 over a
        // transparent texel gives red 1 * 0.5 + 0 = 0.5 and alpha 0.5 * 1 + 0 = 0.5, which is
        // premultiplied colour.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        lit.SetPass(pass.Environment, pass.CameraPosition);
    }

    public void DrawMesh(in DrawCall call)
    {
        if (current is null) throw new InvalidOperationException("A mesh was drawn outside a camera pass.");
        var part = RaylibMeshes.Of(call.Mesh, call.SubMesh);
        // An empty part leaves before any shader or GL state is touched.
        if (part.TriangleCount == 0) return;

        var material = call.Material;
        lit.SetDraw(call);
        // The material's own texture wins over the call's; with neither, white leaves the colour
        // below unchanged when the two are multiplied.
        scratch.Maps[(int)MaterialMapIndex.Albedo].Texture = (material.mainTexture ?? call.Texture) is { } texture ? RaylibTextures.Of(texture) : RaylibTextures.White;
        scratch.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToBytes(material.color * call.Tint);
        bool transparent = material.isTransparent, twoSided = material.shader.isTwoSided;
        // A transparent surface is still hidden by nearer ones but writes no depth, so it does not
        // hide what is drawn behind it later.
        if (transparent) Rlgl.DisableDepthMask();
        if (twoSided) Rlgl.DisableBackfaceCulling();
        // raylib draws a mesh at once and not through the batch, so the state set around this call
        // applies to it without a flush.
        Raylib_cs.Raylib.DrawMesh(part, scratch, RaylibConvert.ToRaylib(call.Model));
        // Puts back what BeginCamera set up, which the next draw relies on.
        if (twoSided) Rlgl.EnableBackfaceCulling();
        if (transparent) Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Takes the points in pairs, one line for each pair, and shows the lines through whatever
    /// stands in front.
    /// </summary>
    public void DrawDebugLines(ReadOnlySpan<System.Numerics.Vector3> ends, Color color)
    {
        if (current is null) throw new InvalidOperationException("Debug lines were drawn outside a camera pass.");
        // Lines go through the batch, which uses the depth state at the time of the flush: this
        // flush keeps earlier work depth tested, and the one after the loop draws the lines before
        // the test returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var bytes = RaylibConvert.ToBytes(color);
        for (int i = 0; i + 1 < ends.Length; i += 2) Raylib_cs.Raylib.DrawLine3D(ends[i], ends[i + 1], bytes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void DrawDebugMesh(Mesh mesh, System.Numerics.Matrix4x4 model, Color color)
    {
        if (current is null) throw new InvalidOperationException("A debug mesh was drawn outside a camera pass.");
        // Only the first submesh is drawn.
        var part = RaylibMeshes.Of(mesh, 0);
        if (part.TriangleCount == 0) return;
        lit.SetDraw(new DrawCall { Material = DebugMaterial, Model = model, Tint = color });
        scratch.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.White;
        scratch.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToBytes(color);
        // With the test off GL writes no depth either, so the mesh shows over everything already
        // drawn and hides nothing drawn after it; with culling off its back faces show too.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(part, scratch, RaylibConvert.ToRaylib(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Made when the first debug mesh is drawn and kept for the later ones.
    /// </summary>
    Material DebugMaterial => debugMaterial ??= new Material(Shader.UnlitColor);

    public void EndCamera()
    {
        // Without an open pass this does nothing, so a second call is harmless.
        if (current is not { } pass) return;
        current = null;
        // Flushes while the pass's matrices, blending and target are still in force; the lines
        // below undo them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // raylib winds its 2D quads counter-clockwise, so the camera's front-face culling would
        // make them vanish.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (pass.Target is not null)
        {
            Raylib_cs.Raylib.EndTextureMode(); // also puts back the screen's viewport and 2D projection
            return;
        }
        // No texture mode was begun for the screen, so its viewport and 2D projection are put back
        // by hand.
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is given as the height and top as 0, so y = 0 is the window's top edge and y
        // grows downwards.
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Quads then cover one another in the order they are drawn, whatever depth the camera left
    /// behind.
    /// </summary>
    public void BeginScreenOverlay() => Rlgl.DisableDepthTest();

    /// <summary>
    /// Draws in one of three ways: through the material's program if there is one, as a plain
    /// tinted rectangle if there is no texture, or else as a tinted part of the texture. The screen
    /// rectangle is measured from the bottom left.
    /// </summary>
    public void DrawScreenQuad(Rect screen, Texture? texture, Rect uv, Color tint, Material? material = null)
    {
        int screenWidth = overlayTarget?.width ?? Raylib_cs.Raylib.GetRenderWidth(), screenHeight = OverlayHeight;
        // Turns the bottom-based rectangle into a top-based one: with a height of 600, y = 10 and
        // a rectangle 50 high, the top lands at 600 - 10 - 50 = 540 and the lower edge at 590, 10
        // above the bottom.
        var destination = new RRectangle(screen.x, screenHeight - screen.y - screen.height, screen.width, screen.height);
        if (material is not null)
        {
            DrawThrough(material, texture, uv, destination, tint, screenWidth, screenHeight);
            return;
        }
        if (texture is null)
        {
            Raylib_cs.Raylib.DrawRectangleRec(destination, RaylibConvert.ToBytes(tint));
            return;
        }
        var handle = RaylibTextures.Of(texture);
        // Rows are stored bottom first; a negative source height draws the top of the uv rectangle at the top.
        var source = new RRectangle(uv.x * handle.Width, uv.y * handle.Height, uv.width * handle.Width, -uv.height * handle.Height);
        // Colour in a render texture was already multiplied by alpha when it was drawn there;
        // plain alpha blending would multiply it again and darken soft edges.
        bool premultiplied = texture is RenderTexture;
        if (premultiplied) Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib_cs.Raylib.DrawTexturePro(handle, source, destination, System.Numerics.Vector2.Zero, 0f, RaylibConvert.ToBytes(tint));
        if (premultiplied) Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>A screen rectangle drawn by the material's program, blending over what is there.</summary>
    void DrawThrough(Material material, Texture? texture, Rect uv, RRectangle destination, Color tint, int screenWidth, int screenHeight)
    {
        // Without a texture the quad samples white, while the black texture handed to Begin serves
        // only to give a size for the texel uniform.
        var handle = texture is null ? RaylibTextures.White : RaylibTextures.Of(texture);
        // If the program did not compile, nothing is drawn, and no shader mode is open that would
        // need ending.
        if (!programs.Begin(material, texture ?? Texture2D.blackTexture, 0, screenWidth, screenHeight)) return;
        var source = new RRectangle(uv.x * handle.Width, uv.y * handle.Height, uv.width * handle.Width, -uv.height * handle.Height);
        Raylib_cs.Raylib.DrawTexturePro(handle, source, destination, System.Numerics.Vector2.Zero, 0f, RaylibConvert.ToBytes(tint));
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>
    /// Copies the whole source into the area, scaling it to fit; a null target means the screen.
    /// </summary>
    public void Blit(Texture source, RenderTexture? target, Rect area)
    {
        // Replace turns blending off, so whatever is queued has to be drawn first with its own
        // blending.
        Rlgl.DrawRenderBatchActive();
        if (target is not null) Raylib_cs.Raylib.BeginTextureMode(RaylibTargets.Of(target).Handle);
        int height = target?.height ?? Raylib_cs.Raylib.GetRenderHeight();
        var handle = RaylibTextures.Of(source);
        // As on the screen: rows are stored bottom first, and the area counts from the bottom.
        var from = new RRectangle(0, 0, handle.Width, -handle.Height);
        var to = new RRectangle(area.x, height - area.y - area.height, area.width, area.height);
        // A copy: the area takes the source's pixels, alpha included, instead of blending over what it held.
        Replace(handle, from, to);
        if (target is not null) Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Fills the whole target with the source run through one pass of the material. If the program
    /// did not compile, the target keeps what it held.
    /// </summary>
    public void BlitThrough(Texture source, RenderTexture target, Material material, int pass)
    {
        Rlgl.DrawRenderBatchActive();
        var handle = RaylibTextures.Of(source);
        Raylib_cs.Raylib.BeginTextureMode(RaylibTargets.Of(target).Handle);
        if (programs.Begin(material, source, pass, target.width, target.height))
        {
            // Blending is off here as well, so the target stores the program's colour and alpha
            // exactly as it outputs them.
            Replace(handle, new RRectangle(0, 0, handle.Width, -handle.Height), new RRectangle(0, 0, target.width, target.height));
            Raylib_cs.Raylib.EndShaderMode();
        }
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies pixels one to one, with both corners counted from the bottom. In a target 100 high, a
    /// 30-high area going to y = 20 is drawn at 100 - 20 - 30 = 50 from the top.
    /// </summary>
    public void CopyArea(RenderTexture source, PixelRect area, RenderTexture target, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        // Looked up before the target is bound, because Of may have to create a texture, and
        // building one ends with no framebuffer bound.
        var handle = RaylibTargets.Of(source).Handle.Texture;
        Raylib_cs.Raylib.BeginTextureMode(RaylibTargets.Of(target).Handle);
        // Both sides count rows from the bottom; the window's drawing counts them from the top.
        Replace(handle, new RRectangle(area.X, area.Y, area.Width, -area.Height),
            new RRectangle(x, target.height - y - area.Height, area.Width, area.Height));
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws a texture area with blending off, so the target takes its pixels, alpha included, as they are.
    /// What was batched before must have been drawn already (beginning a target or a program does that).
    /// </summary>
    static void Replace(Raylib_cs.Texture2D handle, RRectangle from, RRectangle to)
    {
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(handle, from, to, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        // The quad only sits in the batch until now; flushed after blending came back on, it would
        // be blended and not copied.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void SetScreenClip(PixelRect? clip)
    {
        // Ending the old clip draws what was queued under it, so those quads are still cut by the
        // old rectangle. A null clip stops here and leaves drawing unclipped.
        if (overlayClipped) Raylib_cs.Raylib.EndScissorMode();
        overlayClipped = clip is not null;
        if (clip is { } area)
            Raylib_cs.Raylib.BeginScissorMode(area.X, OverlayHeight - area.Y - area.Height, area.Width, area.Height);
    }

    public void BeginTextureOverlay(RenderTexture target)
    {
        if (overlayTarget is not null) throw new InvalidOperationException("A texture overlay began inside another.");
        if (!target.IsCreated()) target.Create();
        // An open clip was measured against the screen and would cut the texture in the wrong
        // place.
        SetScreenClip(null);
        Rlgl.DrawRenderBatchActive();
        // From here OverlayHeight and the quad's screen size come from the texture.
        overlayTarget = target;
        Raylib_cs.Raylib.BeginTextureMode(RaylibTargets.Of(target).Handle);
        Rlgl.DisableDepthTest();
        // As in a camera pass: colour blends over, alpha accumulates coverage.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void EndTextureOverlay()
    {
        if (overlayTarget is null) return;
        // The clip ends and the batch is flushed while the texture is still bound and its blending
        // set, so the last quads land in it.
        SetScreenClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        overlayTarget = null;
        Raylib_cs.Raylib.EndTextureMode(); // also puts back the screen's viewport and 2D projection
    }

    // The height of what the overlay draws into, to turn its bottom-left rectangles into the window's top-left ones.
    int OverlayHeight => overlayTarget?.height ?? Raylib_cs.Raylib.GetRenderHeight();

    /// <summary>
    /// Draws the last quads, so that nothing of the overlay stays queued for whatever runs next.
    /// </summary>
    public void EndScreenOverlay()
    {
        SetScreenClip(null);
        Rlgl.DrawRenderBatchActive();
    }

    public void ReadPixels(RenderTexture? source, PixelRect area, Span<Color32> into)
    {
        // Only what GL has drawn can be read back, so queued draws must go out first.
        Rlgl.DrawRenderBatchActive();
        if (source is null)
        {
            ReadScreen(area, into);
            return;
        }
        var target = RaylibTargets.Of(source);
        var colour = target.Handle.Texture;
        var image = new Image
        {
            Data = Rlgl.ReadTexturePixels(colour.Id, colour.Width, colour.Height, target.Format),
            Width = colour.Width,
            Height = colour.Height,
            Mipmaps = 1,
            Format = target.Format,
        };
        try
        {
            // The conversion replaces the image's buffer with a new one, so the span below may be
            // made only after it.
            if (target.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // A texture read back comes bottom row first, as the area is given.
            CopyArea(new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height), image.Width, image.Height, area, into, flipRows: false);
        }
        finally
        {
            // Frees the buffer the image holds now, converted or not, even when the copy throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Unloading shaders needs the GL context, so this has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        lit.Dispose();
        sky.Dispose();
        programs.Dispose();
    }

    static void ReadScreen(PixelRect area, Span<Color32> into)
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        // Reads the whole screen, and CopyArea then cuts out the part asked for.
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            // raylib returns the screen top row first.
            CopyArea(new ReadOnlySpan<Color32>(pixels, width * height), width, height, area, into, flipRows: true);
        }
        finally
        {
            // The pixels come from raylib's allocator, so the garbage collector will not free
            // them.
            Raylib_cs.Raylib.MemFree(pixels);
        }
    }

    /// <summary>
    /// Writes the area row by row from its bottom, so `into` needs at least area.Width *
    /// area.Height elements.
    /// </summary>
    static void CopyArea(ReadOnlySpan<Color32> image, int width, int height, PixelRect area, Span<Color32> into, bool flipRows)
    {
        for (int row = 0; row < area.Height; row++)
        {
            int y = area.Y + row;
            // For an image stored top row first, the bottom row is the last: with a height of 600,
            // y = 0 reads row 599.
            int sourceRow = flipRows ? height - 1 - y : y;
            for (int column = 0; column < area.Width; column++)
            {
                int x = area.X + column;
                // The area may reach past the image; such pixels become the default colour, and
                // the range test keeps the index from being evaluated for them.
                into[row * area.Width + column] = x >= 0 && x < width && y >= 0 && y < height ? image[sourceRow * width + x] : default;
            }
        }
    }

    void Clear(in CameraPass pass)
    {
        var viewport = pass.Viewport;
        // A GL clear ignores the viewport and would wipe the whole target, including what other
        // cameras drew; the scissor keeps it inside this pass's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // The first match wins, so a skybox whose kind is neither gradient nor single colour falls
        // through to the background colour. Flags that match no case clear nothing.
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.Skybox when pass.Sky.Kind == SkyKind.Gradient:
                ClearTo(pass.Sky.Horizon);
                sky.Draw(pass);
                break;
            case CameraClearFlags.Skybox when pass.Sky.Kind == SkyKind.Colour:
                ClearTo(pass.Sky.Top);
                break;
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                ClearTo(pass.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                GlClear.DepthOnly();
                break;
        }
        Rlgl.DisableScissorTest();
    }

    static void ClearTo(Color colour)
    {
        var c = RaylibConvert.ToBytes(colour);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // Clears depth along with colour.
        Rlgl.ClearScreenBuffers();
    }
}
