namespace Engine.Rendering.Backend;

/// <summary>One copy into a render texture (or the screen, for null): plain, or through a pass of a shipped program with the material's floats at the time.</summary>
public readonly record struct BlitRecord(Texture Source, RenderTexture? Target, string? Shader, int Pass, IReadOnlyDictionary<string, float> Floats);

/// <summary>
/// A device that draws nothing and loads no native code, for headless runs. It records each camera
/// pass, each draw and each copy, so tests can see what would have been drawn, and keeps render
/// textures as images of their clear colour, of the flat quads drawn into them and of what was copied
/// into them (a program's pass copies its source as it is), which is what reading them back gives.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    readonly HashSet<RenderTextureFormat> supported;
    readonly Dictionary<RenderTexture, Color32[]> images = new(ReferenceEqualityComparer.Instance);
    Color32[] screen = [];
    CameraPass? current;

    /// <summary>A device that renders into 8-bit formats only, unless told which others it supports.</summary>
    public NullRenderBackend(params RenderTextureFormat[] supportedFormats) =>
        supported = [RenderTextureFormat.ARGB32, RenderTextureFormat.Default, .. supportedFormats];

    public string DeviceName => "Null device";

    /// <summary>Every camera pass begun, in order.</summary>
    public List<CameraPass> Passes { get; } = [];

    /// <summary>Every draw, in order, with the pass it was drawn in.</summary>
    public List<(CameraPass Pass, DrawCall Draw)> Draws { get; } = [];

    public List<(Rect Screen, Texture? Texture, Color Tint)> ScreenQuads { get; } = [];

    /// <summary>Every quad drawn into a render texture inside the overlay, with the texture it went to.</summary>
    public List<(RenderTexture Target, Rect Area, Texture? Texture, Color Tint)> TextureQuads { get; } = [];

    RenderTexture? overlayTarget;

    /// <summary>Every debug line drawn, with its colour.</summary>
    public List<(System.Numerics.Vector3 From, System.Numerics.Vector3 To, Color Color)> DebugLines { get; } = [];

    /// <summary>Every debug mesh drawn, with where and in what colour.</summary>
    public List<(Mesh Mesh, System.Numerics.Matrix4x4 Model, Color Color)> DebugMeshes { get; } = [];

    /// <summary>Every copy made with <see cref="Blit"/> or <see cref="BlitThrough"/>, in order.</summary>
    public List<BlitRecord> Blits { get; } = [];

    /// <summary>Every area copied between render textures, in order.</summary>
    public List<(RenderTexture Source, PixelRect Area, RenderTexture Target, int X, int Y)> AreaCopies { get; } = [];

    public int CreatedTargets { get; private set; }

    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => supported.Contains(format);

    public void CreateRenderTarget(RenderTexture texture)
    {
        images[texture] = new Color32[texture.width * texture.height];
        CreatedTargets++;
    }

    public void ReleaseRenderTarget(RenderTexture texture) => images.Remove(texture);

    public void ReleaseResource(GraphicsResource resource) => resource.BackendHandle = null;

    public void BeginCamera(in CameraPass pass)
    {
        if (current is not null) throw new InvalidOperationException("A camera pass began inside another.");
        current = pass;
        Passes.Add(pass);
        if (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var colour = pass.ClearFlags == CameraClearFlags.Skybox && pass.Sky.Kind != SkyKind.None ? pass.Sky.Horizon : pass.BackgroundColor;
            Fill(ImageOf(pass.Target), pass.Target?.width ?? Screen.width, pass.Viewport, colour);
        }
    }

    public void DrawDebugLines(ReadOnlySpan<System.Numerics.Vector3> ends, Color color)
    {
        if (current is null) throw new InvalidOperationException("Debug lines were drawn outside a camera pass.");
        for (int i = 0; i + 1 < ends.Length; i += 2) DebugLines.Add((ends[i], ends[i + 1], color));
    }

    public void DrawDebugMesh(Mesh mesh, System.Numerics.Matrix4x4 model, Color color)
    {
        if (current is null) throw new InvalidOperationException("A debug mesh was drawn outside a camera pass.");
        DebugMeshes.Add((mesh, model, color));
    }

    public void DrawMesh(in DrawCall call)
    {
        if (current is not { } pass) throw new InvalidOperationException("A mesh was drawn outside a camera pass.");
        Draws.Add((pass, call));
    }

    public void EndCamera() => current = null;

    public void BeginScreenOverlay() { }

    public void DrawScreenQuad(Rect screen, Texture? texture, Rect uv, Color tint, Material? material = null)
    {
        if (overlayTarget is not { } target)
        {
            ScreenQuads.Add((screen, texture, tint));
            return;
        }
        TextureQuads.Add((target, screen, texture, tint));
        // A flat quad shows in the texture's image, covering what was there, so reading it back finds it.
        if (texture is null && images.TryGetValue(target, out var image))
            Fill(image, target.width, new PixelRect((int)MathF.Round(screen.x), (int)MathF.Round(screen.y), (int)MathF.Round(screen.width), (int)MathF.Round(screen.height)), tint);
    }

    public void SetScreenClip(PixelRect? clip) { }

    public void EndScreenOverlay() => overlayTarget = null;

    public void BeginTextureOverlay(RenderTexture target)
    {
        if (overlayTarget is not null) throw new InvalidOperationException("A texture overlay began inside another.");
        overlayTarget = target ?? throw new ArgumentNullException(nameof(target));
    }

    public void EndTextureOverlay() => overlayTarget = null;

    /// <summary>Copies the source's pixels (nearest sample) into the area, so a blitted target reads back what was drawn.</summary>
    public void Blit(Texture source, RenderTexture? target, Rect area)
    {
        Blits.Add(new BlitRecord(source, target, null, -1, new Dictionary<string, float>()));
        CopyScaled(source, target, area);
    }

    public void BlitThrough(Texture source, RenderTexture target, Material material, int pass)
    {
        Blits.Add(new BlitRecord(source, target, material.shader.name, pass, new Dictionary<string, float>(material.FloatProperties)));
        CopyScaled(source, target, new Rect(0, 0, target.width, target.height));
    }

    public void CopyArea(RenderTexture source, PixelRect area, RenderTexture target, int x, int y)
    {
        AreaCopies.Add((source, area, target, x, y));
        if (!images.TryGetValue(source, out var from) || !images.TryGetValue(target, out var into)) return;
        for (int row = 0; row < area.Height; row++)
            Array.Copy(from, (area.Y + row) * source.width + area.X, into, (y + row) * target.width + x, area.Width);
    }

    public void ReadPixels(RenderTexture? source, PixelRect area, Span<Color32> into)
    {
        var image = ImageOf(source);
        int width = source?.width ?? Screen.width, height = image.Length / Math.Max(1, width);
        for (int row = 0; row < area.Height; row++)
            for (int column = 0; column < area.Width; column++)
            {
                int x = area.X + column, y = area.Y + row;
                into[row * area.Width + column] = x >= 0 && y >= 0 && x < width && y < height ? image[y * width + x] : default;
            }
    }

    /// <summary>Forgets what was recorded, keeping the render texture images.</summary>
    public void ClearRecords()
    {
        Passes.Clear();
        Draws.Clear();
        ScreenQuads.Clear();
        Blits.Clear();
        AreaCopies.Clear();
    }

    void CopyScaled(Texture source, RenderTexture? target, Rect area)
    {
        if (target is not null && !images.ContainsKey(target)) return;
        ReadOnlySpan<Color32> pixels;
        if (source is Texture2D picture) pixels = picture.PixelData;
        else if (source is RenderTexture held && images.TryGetValue(held, out var heldImage)) pixels = heldImage;
        else return;
        var image = ImageOf(target);
        int width = target?.width ?? Screen.width, height = image.Length / Math.Max(1, width);
        int x0 = (int)MathF.Round(area.x), y0 = (int)MathF.Round(area.y), w = (int)MathF.Round(area.width), h = (int)MathF.Round(area.height);
        bool whole = x0 == 0 && y0 == 0 && w == width && h == height;
        // Whole-image copies of the same size and fills from one pixel are common (every frame, full screen): no per-pixel walk.
        if (whole && source.width == w && source.height == h && pixels.Length == image.Length)
        {
            pixels.CopyTo(image);
            return;
        }
        if (whole && pixels.Length == 1)
        {
            Array.Fill(image, pixels[0]);
            return;
        }
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++)
            {
                int u = Math.Min(source.width - 1, (x - x0) * source.width / Math.Max(1, w));
                int v = Math.Min(source.height - 1, (y - y0) * source.height / Math.Max(1, h));
                image[y * width + x] = pixels[v * source.width + u];
            }
    }

    Color32[] ImageOf(RenderTexture? target)
    {
        if (target is not null)
            return images.TryGetValue(target, out var image) ? image : throw new InvalidOperationException($"Render texture '{target.name}' has no image.");
        if (screen.Length != Screen.width * Screen.height) screen = new Color32[Screen.width * Screen.height];
        return screen;
    }

    static void Fill(Color32[] image, int width, PixelRect area, Color colour)
    {
        Color32 value = colour;
        int height = image.Length / Math.Max(1, width);
        for (int y = Math.Max(0, area.Y); y < Math.Min(height, area.Y + area.Height); y++)
            for (int x = Math.Max(0, area.X); x < Math.Min(width, area.X + area.Width); x++)
                image[y * width + x] = value;
    }
}
