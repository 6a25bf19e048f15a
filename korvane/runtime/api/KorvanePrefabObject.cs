namespace Korvane.API;

/// <summary>A template object of the bundle handed to scripts: something they copy, never an object of the running tree.</summary>
public sealed class KorvanePrefabObject(KorvaneObject handle)
{
    public KorvaneObject Handle { get; } = handle;
}
