namespace Engine.Rendering;

/// <summary>
/// Handlers called around one camera's render, each on its own: one that throws is logged and the
/// others still run, so a handler that restores state after the render is never skipped.
/// </summary>
internal sealed class CameraHooks
{
    readonly List<Action<Camera>> handlers = [];

    public void Add(Action<Camera> handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void Remove(Action<Camera> handler) => handlers.Remove(handler);

    public void Invoke(Camera camera)
    {
        // By index over the live list: a handler may add or remove handlers while it runs.
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](camera); }
            catch (Exception error) { Log.Error($"Camera '{camera.gameObject.name}' render hook failed: {error}", camera); }
        }
    }
}
