using Engine.Rendering.Backend;

namespace Engine.Rendering;

/// <summary>
/// The render phase of a frame. At <see cref="FrameHook.Render"/> every enabled camera renders by
/// ascending depth (equal depths in the order they were enabled), each into its own target; at
/// <see cref="FrameHook.RenderOverlay"/> screen-space drawing (the UI canvases) goes over them through
/// <see cref="ScreenPainter"/>, between the overlay's begin (lowest order) and end (highest order).
/// </summary>
public static class SceneRenderer
{
    static readonly List<Camera> ordered = [];
    static readonly List<DrawItem> items = [];
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every call.
    static readonly Comparison<DrawItem> drawOrder = CompareDrawOrder;

    /// <summary>The camera whose draws are being collected, so camera-facing geometry (particles, lines) can face it.</summary>
    internal static Camera? Drawing { get; private set; }

    /// <summary>Frames the current loop rendered so far; a renderer drawn in the latest one <see cref="Renderer.isVisible"/>.</summary>
    public static int FrameCount => RenderRegistry.Current?.FrameCount ?? 0;

    /// <summary>Puts rendering into the loop's frame; a camera or a canvas enabling in a loop does this for it.</summary>
    public static void AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RenderRegistry.Of(loop).StartRendering();
    }

    internal static void AddHooks(FrameLoop loop, RenderRegistry registry)
    {
        loop.AddHook(FrameHook.Render, () => RenderCameras(registry));
        loop.AddHook(FrameHook.RenderOverlay, BeginOverlay, int.MinValue);
        loop.AddHook(FrameHook.RenderOverlay, EndOverlay, int.MaxValue);
    }

    /// <summary>Every enabled camera of the loop, by depth.</summary>
    static void RenderCameras(RenderRegistry registry)
    {
        registry.FrameCount++;
        ordered.Clear();
        ordered.AddRange(registry.Cameras);
        SortByDepth(ordered);
        foreach (var camera in ordered)
            if (camera.isActiveAndEnabled) RenderCamera(camera);
    }

    static void BeginOverlay() => RenderDevice.Backend.BeginScreenOverlay();

    static void EndOverlay()
    {
        ScreenPainter.ResetClips();
        RenderDevice.Backend.EndScreenOverlay();
    }

    /// <summary>
    /// One camera's render, bracketed by its before and after hooks; the after hooks run even when
    /// drawing fails, so state swapped in for this camera is always put back.
    /// </summary>
    public static void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.targetTexture is { } target && !target.IsCreated()) target.Create();
        camera.RunBeforeRender();
        try
        {
            var pass = BuildPass(camera);
            var backend = RenderDevice.Backend;
            backend.BeginCamera(pass);
            Drawing = camera;
            try
            {
                DrawVisible(camera, pass.CameraPosition, backend);
                DebugDrawing.DrawOver(camera, backend);
            }
            finally
            {
                Drawing = null;
                backend.EndCamera();
            }
        }
        finally
        {
            camera.RunAfterRender();
        }
    }

    static void DrawVisible(Camera camera, System.Numerics.Vector3 eye, IRenderBackend backend)
    {
        items.Clear();
        var registry = RenderRegistry.Of(camera);
        foreach (var renderer in registry.Renderers)
        {
            if ((camera.cullingMask & (1 << renderer.gameObject.layer)) == 0) continue;
            if (camera.cullingRoot is { } root && !TransformTree.IsUnder(renderer.transform, root)) continue;
            int before = items.Count;
            try { renderer.CollectDraws(items); }
            catch (Exception error)
            {
                items.RemoveRange(before, items.Count - before);
                Log.Error($"Renderer on '{renderer.gameObject.name}' could not be drawn: {error.Message}", renderer);
            }
        }
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.SortDistance = System.Numerics.Vector3.DistanceSquared(eye, item.Model.GetPosition());
            item.Sort = DrawSort.Of(item.Renderer);
            items[i] = item;
        }
        items.Sort(drawOrder);

        foreach (var item in items)
        {
            var call = new DrawCall
            {
                Renderer = item.Renderer,
                Mesh = item.Mesh,
                SubMesh = item.SubMesh,
                Material = item.Material,
                Texture = item.Texture,
                Model = item.Model,
                Lights = LightSelection.For(item.Renderer, item.Material),
                Tint = item.Tint,
            };
            backend.DrawMesh(call);
            item.Renderer.LastDrawnFrame = registry.FrameCount;
        }
    }

    static CameraPass BuildPass(Camera camera)
    {
        var area = camera.pixelRect;
        return new CameraPass
        {
            Camera = camera,
            Target = camera.targetTexture,
            Viewport = new PixelRect((int)area.x, (int)area.y, (int)area.width, (int)area.height),
            ClearFlags = camera.clearFlags,
            BackgroundColor = camera.backgroundColor,
            Sky = SkyOf(camera.ActiveSkybox?.material ?? RenderSettings.skybox),
            View = camera.worldToCameraMatrix,
            Projection = camera.projectionMatrix,
            CameraPosition = camera.transform.position,
            Environment = CurrentEnvironment(),
        };
    }

    internal static EnvironmentState CurrentEnvironment() => new()
    {
        Fog = RenderSettings.fog,
        FogMode = RenderSettings.fogMode,
        FogColor = RenderSettings.fogColor,
        FogDensity = RenderSettings.fogDensity,
        FogStartDistance = RenderSettings.fogStartDistance,
        FogEndDistance = RenderSettings.fogEndDistance,
        AmbientMode = RenderSettings.ambientMode,
        AmbientSky = RenderSettings.ambientSkyColor,
        AmbientEquator = RenderSettings.ambientEquatorColor,
        AmbientGround = RenderSettings.ambientGroundColor,
        AmbientIntensity = RenderSettings.ambientIntensity,
    };

    static SkyState SkyOf(Material? sky)
    {
        if (sky is null) return default;
        if (sky.shader == Shader.SkyboxGradient)
            return new SkyState
            {
                Kind = SkyKind.Gradient,
                Top = sky.GetColor(SkyProperties.Top),
                Horizon = sky.GetColor(SkyProperties.Horizon),
                Bottom = sky.GetColor(SkyProperties.Bottom),
            };
        return new SkyState { Kind = SkyKind.Colour, Top = sky.color, Horizon = sky.color, Bottom = sky.color };
    }

    // Few cameras: a stable insertion sort keeps equal depths in registration order.
    static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > camera.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    /// <summary>Opaque queues first, near to far; then transparent ones by sorting layer, group and order, each far to near.</summary>
    static int CompareDrawOrder(DrawItem a, DrawItem b)
    {
        int byQueue = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        if (byQueue != 0) return byQueue;
        if (!a.Material.isTransparent) return a.SortDistance.CompareTo(b.SortDistance);
        int bySorting = a.Sort.CompareTo(b.Sort);
        return bySorting != 0 ? bySorting : b.SortDistance.CompareTo(a.SortDistance);
    }
}

/// <summary>The colour properties of a "Skybox/Gradient" material.</summary>
public static class SkyProperties
{
    public const string Top = "_SkyColor";
    public const string Horizon = "_HorizonColor";
    public const string Bottom = "_GroundColor";
}
