using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The cameras, renderers and lights that are enabled and active in one frame loop's scene, kept as
/// they enable and disable so a frame never walks the scene to find them, and how many frames that
/// loop has rendered. Registration order is kept: among cameras of equal depth, the one enabled first
/// renders first. Each loop has its own, which goes with the loop.
/// </summary>
internal sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<FrameLoop, RenderRegistry> registries = [];

    readonly FrameLoop loop;
    bool rendering;

    RenderRegistry(FrameLoop loop) => this.loop = loop;

    public List<Camera> Cameras { get; } = [];
    public List<Renderer> Renderers { get; } = [];
    public List<Light> Lights { get; } = [];

    /// <summary>Frames this loop has rendered so far.</summary>
    public int FrameCount { get; set; }

    public static RenderRegistry Of(FrameLoop loop) => registries.GetValue(loop, static l => new RenderRegistry(l));

    /// <summary>The registry of the component's own loop; for one outside every scene (a template's), the current loop's.</summary>
    public static RenderRegistry Of(Component component) =>
        Of(component.gameObject.scene?.Loop ?? FrameLoop.Current ?? throw FrameLoop.NoLoop());

    /// <summary>The current loop's registry; none when no loop runs.</summary>
    public static RenderRegistry? Current => FrameLoop.Current is { } loop ? Of(loop) : null;

    /// <summary>Puts rendering into the loop's frame, once; a camera or a canvas enabling does this.</summary>
    public void StartRendering()
    {
        if (rendering) return;
        rendering = true;
        SceneRenderer.AddHooks(loop, this);
    }

    public void Add(Camera camera) => AddOnce(Cameras, camera);
    public void Remove(Camera camera) => Cameras.Remove(camera);
    public void Add(Renderer renderer) => AddOnce(Renderers, renderer);
    public void Remove(Renderer renderer) => Renderers.Remove(renderer);
    public void Add(Light light) => AddOnce(Lights, light);
    public void Remove(Light light) => Lights.Remove(light);

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
