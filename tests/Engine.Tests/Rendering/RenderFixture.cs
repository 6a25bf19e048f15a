/*
 * Supplies the rendering tests with a host, a device that records draws, and helpers that add
 * cameras and cubes. Create it before any scene object, step Host to draw, then read Device.
 * Disposing it disposes the host.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Backend;

namespace Engine.Tests.Rendering;

/// <summary>A headless loop with a recording null device; objects made in a test go when it ends.</summary>
internal sealed class RenderFixture : IDisposable
{
    /// <summary>
    /// Property initialisers run before this body, so Host already exists when the device is put in
    /// place.
    /// </summary>
    public RenderFixture(params RenderTextureFormat[] supportedFormats)
    {
        Device = new NullRenderBackend(supportedFormats);
        RenderDevice.Use(Device);
    }

    public HeadlessHost Host { get; } = new(320, 240);
    public NullRenderBackend Device { get; }

    public Camera AddCamera(string name, int cullingMask, float depth = 0f, RenderTexture? target = null)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.cullingMask = cullingMask;
        camera.depth = depth;
        camera.targetTexture = target;
        camera.clearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    /// <summary>
    /// Each cube gets a material of its own, so changing one does not affect another. A null shader
    /// means the standard one.
    /// </summary>
    public MeshRenderer AddCube(string name, int layer, Shader? shader = null, Transform? parent = null)
    {
        var item = new SceneObject(name) { layer = layer };
        if (parent is not null) item.transform.SetParent(parent, false);
        item.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(shader ?? Shader.Standard);
        return renderer;
    }

    /// <summary>The renderers each camera drew in the frames run so far, by camera name.</summary>
    public string[] DrawnBy(Camera camera) =>
        Device.Draws.Where(d => d.Pass.Camera == camera).Select(d => d.Draw.Renderer.gameObject.name).ToArray();

    public void Dispose() => Host.Dispose();
}
