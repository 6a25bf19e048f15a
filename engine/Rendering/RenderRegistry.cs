namespace Engine.Rendering;

/// <summary>
/// The cameras, renderers and lights that are enabled and active, kept as they enable and disable so
/// a frame never walks the scene to find them. Registration order is kept: among cameras of equal
/// depth, the one enabled first renders first.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Renderer> Renderers = [];
    public static readonly List<Light> Lights = [];

    // A run's end disables its components, which leave these lists; a run that ended abruptly may not have.
    static RenderRegistry() => ProcessState.Register(typeof(RenderRegistry), () =>
    {
        Cameras.Clear();
        Renderers.Clear();
        Lights.Clear();
    });

    public static void Add(Camera camera) => AddOnce(Cameras, camera);
    public static void Remove(Camera camera) => Cameras.Remove(camera);
    public static void Add(Renderer renderer) => AddOnce(Renderers, renderer);
    public static void Remove(Renderer renderer) => Renderers.Remove(renderer);
    public static void Add(Light light) => AddOnce(Lights, light);
    public static void Remove(Light light) => Lights.Remove(light);

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
