using System.Collections;
using Engine;

namespace Korvane;

public sealed partial class KorvaneMonoChild
{
    enum HostCall { Initialize, Awake, OnEnable, OnDisable, Start, StreamCompleted, Destroy }

    /// <summary>
    /// Once per node: initializes every host of the subtree, then applies the states at once for the
    /// whole subtree, or node by node in routines on the interactable when streamed.
    /// </summary>
    internal void Activate(Interactable owner, bool immediateActivate)
    {
        if (isActivated) return;
        isActivated = true;
        SetInitialized(owner);
        if (immediateActivate) SetStates(IsActiveByDefault, withChilds: true);
        else StartStreaming();
    }

    void SetInitialized(Interactable owner)
    {
        if (Has(NodePhase.Initialized)) return;
        Reach(NodePhase.Initialized);
        interactable = owner;
        Parent?.AddChild(this);
        CheckChilds();
        Deliver(HostCall.Initialize);
        foreach (var child in ChildSnapshot())
            if (IsWalkable(child)) child.SetInitialized(owner);
    }

    /// <summary>
    /// Applies an active state and delivers the callbacks it calls for. A change made while the parent
    /// chain is inactive waits, and a later call on the node delivers it.
    /// </summary>
    internal void SetStates(bool active, bool withChilds)
    {
        if (SetActive(active, withChilds)) isStateChangeWaiting = true;
        if (!IsParentActiveInHierarchy || !isStateChangeWaiting) return;
        SetAwake(withChilds);
        SetEnable(active, withChilds, recursiveCall: false);
        SetStart(withChilds);
        if (withChilds && (isInteractableItself || Parent is { IsStreamCompleted: true })) SetStreamCompleted();
    }

    bool SetActive(bool active, bool withChilds)
    {
        if (!Has(NodePhase.Initialized))
        {
            Log.Error(Path + " -> SetActive call before initialization!", this);
            return false;
        }
        if (active == isActive) return false;
        isActive = active;
        if (!isInteractableItself) isActiveByDefault = active;
        // The engine runs the enable or disable hooks of the object's components before this returns.
        if (!gameObject.IsDestroyed) gameObject.SetActive(active);
        if (withChilds)
            foreach (var child in ChildSnapshot())
                if (IsWalkable(child)) child.SetActive(child.IsActiveByDefault, true);
        return true;
    }

    bool IsParentActiveInHierarchy => isInteractableItself || Parent is not { } up || up.IsActiveInHierarchy;

    bool IsActiveInHierarchy => isActive && IsParentActiveInHierarchy;

    void SetAwake(bool withChilds)
    {
        if (Has(NodePhase.Awake) || !isActive) return;
        Reach(NodePhase.Awake);
        Deliver(HostCall.Awake);
        if (withChilds)
            foreach (var child in ChildSnapshot())
                if (IsWalkable(child)) child.SetAwake(true);
    }

    void SetEnable(bool enabled, bool withChilds, bool recursiveCall)
    {
        if (recursiveCall)
        {
            isStateChangeWaiting = false;
            if (!gameObject.activeSelf) return;
        }
        else
        {
            if (!isStateChangeWaiting) return;
            isStateChangeWaiting = false;
        }
        Deliver(enabled ? HostCall.OnEnable : HostCall.OnDisable);
        if (withChilds)
            foreach (var child in ChildSnapshot())
                if (IsWalkable(child)) child.SetEnable(enabled, true, true);
    }

    void SetStart(bool withChilds)
    {
        if (Has(NodePhase.Started) || !gameObject.activeSelf) return;
        if (!Has(NodePhase.Initialized))
        {
            Log.Error(Path + " -> SetStart call before initialization!", this);
            return;
        }
        Reach(NodePhase.Started);
        Deliver(HostCall.Start);
        if (withChilds)
            foreach (var child in ChildSnapshot())
                if (IsWalkable(child)) child.SetStart(true);
    }

    /// <summary>Delivers "StreamCompleted" to the subtree, once per node.</summary>
    internal void SetStreamCompleted()
    {
        if (Has(NodePhase.StreamCompleted) || !gameObject.activeSelf) return;
        Reach(NodePhase.StreamCompleted);
        Deliver(HostCall.StreamCompleted);
        foreach (var child in ChildSnapshot())
            if (IsWalkable(child)) child.SetStreamCompleted();
    }

    void StartStreaming()
    {
        SetStates(IsActiveByDefault, withChilds: false);
        if (isActive && Interactable is { } owner) owner.StartCoroutine(StreamAll(owner));
    }

    IEnumerator StreamAll(Interactable owner)
    {
        yield return owner.StartCoroutine(StreamChildren(owner));
        SetStreamCompleted();
    }

    /// <summary>Wakes the children one by one, each with its whole subtree before the next sibling.</summary>
    IEnumerator StreamChildren(Interactable owner)
    {
        foreach (var child in ChildSnapshot())
        {
            if (!IsWalkable(child)) continue;
            child.SetStates(child.IsActiveByDefault, withChilds: false);
            if (child.isActive) yield return owner.StartCoroutine(child.StreamChildren(owner));
        }
    }

    /// <summary>
    /// Calls every host of the node in priority order. A host's error is reported and the next host is
    /// called, so one script cannot keep the others from their callbacks.
    /// </summary>
    void Deliver(HostCall call)
    {
        foreach (var host in luaBehaviours)
        {
            try
            {
                switch (call)
                {
                    case HostCall.Initialize: host.LuaInitialize(this); break;
                    case HostCall.Awake: host.LuaAwake(); break;
                    case HostCall.OnEnable: host.LuaOnEnable(); break;
                    case HostCall.OnDisable: host.LuaOnDisable(); break;
                    case HostCall.Start: host.LuaStart(); break;
                    case HostCall.StreamCompleted: host.StreamCompleted(); break;
                    case HostCall.Destroy: host.LuaDestroy(); break;
                }
            }
            catch (Exception e)
            {
                ScriptErrors.Report(Path, e, this);
            }
        }
    }
}
