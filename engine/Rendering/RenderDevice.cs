using Engine.Rendering.Backend;

namespace Engine.Rendering;

/// <summary>
/// The process-wide render device. Headless runs keep the null backend, which loads no native code;
/// the window host installs the Raylib backend once its window and GL context exist.
/// </summary>
public static class RenderDevice
{
    static IRenderBackend backend = new NullRenderBackend();

    static RenderDevice() => ProcessState.Register(typeof(RenderDevice), () => backend = new NullRenderBackend());

    public static IRenderBackend Backend => backend;

    /// <summary>
    /// Installs a backend. Resources made on the previous one are made again on this one when next
    /// used, because each backend only recognises its own handles.
    /// </summary>
    public static void Use(IRenderBackend next) => backend = next ?? throw new ArgumentNullException(nameof(next));
}
