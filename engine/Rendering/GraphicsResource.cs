namespace Engine.Rendering;

/// <summary>
/// Something the render device keeps a copy of (a texture image, a mesh's vertex buffers). The
/// backend stores its handle here and compares <see cref="ContentVersion"/> with the version it
/// uploaded, so a change is sent to the device once, at the next draw.
/// </summary>
public abstract class GraphicsResource
{
    public string name = "";

    internal object? BackendHandle;
    internal int ContentVersion;

    /// <summary>Marks the content changed; the device copy is refreshed before its next use.</summary>
    protected void MarkChanged() => ContentVersion++;

    public override string ToString() => $"{name} ({GetType().Name})";
}
