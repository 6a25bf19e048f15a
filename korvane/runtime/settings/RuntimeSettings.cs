namespace Korvane;

/// <summary>The limits the runtime enforces on interactables; authored in the settings asset.</summary>
public sealed class RuntimeSettings
{
    /// <summary>An immediate script instantiation of an object more complex than this is refused.</summary>
    public int ComplexityErrorThreshold = 10;

    /// <summary>An immediate script instantiation of an object more complex than this logs a warning.</summary>
    public int ComplexityWarningThreshold = 5;

    /// <summary>Asynchronous script instantiations allowed per frame.</summary>
    public int MaxInstantiatePerFrameAsync = 999;

    /// <summary>Immediate script instantiations allowed per frame.</summary>
    public int MaxInstantiatePerFrame = 10;

    /// <summary>Important lights a focused interactable may keep.</summary>
    public int LightLimit = 1;

    public float ResoulutionScale = 1.0f;
}
