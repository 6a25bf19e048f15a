namespace Korvane.API;

/// <summary>A template object of the bundle, outside every scene: scripts may copy it, never destroy it.</summary>
public sealed class KorvanePrefabObject(KorvaneObject pObj)
{
    internal KorvaneObject pObj { get; } = pObj ?? throw new ArgumentNullException(nameof(pObj));
}
