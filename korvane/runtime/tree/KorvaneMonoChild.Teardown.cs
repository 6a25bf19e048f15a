using Engine;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class KorvaneMonoChild
{
    /// <summary>
    /// Tears the subtree down: "OnDisable" reaches the subtree first, then each node in pre-order
    /// delivers "OnDestroy" and "CleanUserVariables" to its awake hosts and queues the release of its
    /// handle on the dispatcher.
    /// </summary>
    public void SetDestroy()
    {
        if (isDestroyed) return;
        if (!Has(NodePhase.Initialized))
        {
            Log.Error(Path + " -> SetDestroy call before initialization!", this);
            return;
        }
        isDestroyed = true;
        SetStates(false, withChilds: true);
        StopAllCoroutines();
        parent?.RemoveChild(this);
        if (Has(NodePhase.Awake)) Deliver(HostCall.Destroy);
        if (korvaneObject is { } handle)
            MainDispatcher.AddTask(() =>
            {
                handle.CleanUp();
                korvaneObject = null;
            }, waitForFrameCount: 0, executeOnDestroy: true);
        foreach (var child in ChildSnapshot())
            if (!child.IsDestroyed && child.parent == this) child.SetDestroy();
        if (IsNetworkObject && !gameObject.IsDestroyed)
        {
            // The networking side despawns and removes a network object itself, so it must stay active.
            enabled = false;
            gameObject.SetActive(true);
        }
    }

    /// <summary>Moves the node under <paramref name="newParent"/> (none: the interactable's root), keeping the object's world placement.</summary>
    internal void SetParent(Transform? newParent)
    {
        if (!Has(NodePhase.Initialized))
        {
            Log.Error(Path + " -> SetParent call before initialization!", this);
            return;
        }
        if (isDestroyed)
        {
            Log.Error(Path + " -> SetParent called after Destroy!", this);
            return;
        }
        var current = Parent;
        if (newParent is not null && current is not null && current.transform == newParent)
        {
            Log.Error(Path + " -> Parent is same!", this);
            return;
        }
        if (!isInteractableItself) isActiveByDefault = isActive;
        if (!IsParentActiveInHierarchy) isActive = false;
        current?.RemoveChild(this);
        var target = newParent is null ? Interactable?.MonoChild : GetMonoChild(newParent.gameObject, false);
        if (target is null) return;
        transform.SetParent(target.transform, worldPositionStays: true);
        target.AddChild(this);
        if (target.isActivated && target.Interactable is { } owner) Activate(owner, immediateActivate: true);
    }

    /// <summary>Puts every initialized node of the subtree on its engine layer in the interactable's block.</summary>
    internal void SetLayers()
    {
        if (!Has(NodePhase.Initialized)) return;
        if (Interactable is { } owner) gameObject.layer = LayerManager.GetLayer(owner, (int)Layer);
        foreach (var child in korvaneChildList) child.SetLayers();
    }

    /// <summary>Moves every node of the subtree to the shared fallback layer.</summary>
    internal void ClearLayer()
    {
        if (isDestroyed) return;
        gameObject.layer = LayerManager.FallbackLayer;
        foreach (var child in korvaneChildList) child.ClearLayer();
    }
}
