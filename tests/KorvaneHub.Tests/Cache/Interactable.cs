using Engine;
using Korvane;

namespace KorvaneHub.Tests.Cache;

/// <summary>
/// Stands in for the runtime's root component until it exists: bundles name it "Interactable" and the
/// downloader reads its "info". Delete this file when the runtime's Interactable lands, or the two names collide.
/// </summary>
public sealed class Interactable : Component
{
    public InteractableInfo? info;
    public string interactableName = "";
}
