namespace Engine.Rendering;

/// <summary>
/// Something the render device keeps a copy of (a texture image, a mesh's vertex buffers). The
/// backend stores its handle here and compares <see cref="ContentVersion"/> with the version it
/// uploaded, so a change is sent to the device once, at the next draw. It is an asset: fields that
/// hold one keep pointing at the same one in copies of their object.
/// </summary>
public abstract class GraphicsResource : EngineObject
{
    internal object? BackendHandle;
    internal int ContentVersion;

    /// <summary>Marks the content changed; the device copy is refreshed before its next use.</summary>
    protected void MarkChanged() => ContentVersion++;
}
