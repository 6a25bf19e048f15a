namespace Korvane.API;

/// <summary>The per-interactable service object that every script of the interactable reaches as the global "_env".</summary>
public sealed class KorvaneEnvironment(Interactable interactable)
{
    public Interactable Interactable { get; } = interactable;

    /// <summary>Ends what the environment runs for its interactable, at the interactable's teardown.</summary>
    public void CleanUp() { }
}
