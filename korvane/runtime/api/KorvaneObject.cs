namespace Korvane.API;

/// <summary>
/// A script's handle on one object of an interactable's tree. Each tree node makes its handle on first
/// use and keeps it until teardown; the scripting API adds what scripts reach through it.
/// </summary>
public sealed class KorvaneObject(KorvaneMonoChild monoChild)
{
    public KorvaneMonoChild MonoChild { get; } = monoChild;

    /// <summary>The handle's end, a dispatcher pass after its node's teardown.</summary>
    public void CleanUp() { }
}
