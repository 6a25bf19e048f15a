/*
 * Awake finds the interactable through the KorvaneMonoChild on the same object and keeps it, so
 * OnDestroy can unregister the raycaster from that same interactable.
 */
using Engine;
using Engine.UI;

namespace Korvane;

/// <summary>Registers a UI raycaster inside an interactable with that interactable, which switches it by mode.</summary>
public sealed class GraphicRaycasterTracker : Behaviour
{
    public GraphicRaycaster? graphicRaycaster;

    [NotAuthored] Interactable? interactable;

    /// <summary>
    /// Only stores the raycaster, so call it before Awake runs: Awake registers what the field
    /// holds then, and a later value is not registered.
    /// </summary>
    public void Setup(GraphicRaycaster raycaster) => graphicRaycaster = raycaster;

    protected override void Awake()
    {
        interactable = GetComponent<KorvaneMonoChild>()?.Interactable;
        if (interactable is null)
        {
            Log.Error("interactable is null at GraphicRaycasterTracker", gameObject);
            return;
        }
        if (graphicRaycaster is not null) interactable.RegisterRaycaster(graphicRaycaster);
    }

    protected override void OnDestroy()
    {
        if (interactable is not null && graphicRaycaster is not null) interactable.UnregisterRaycaster(graphicRaycaster);
    }
}
