namespace Engine;

/// <summary>
/// A component with lifecycle hooks and routines. While its object is active in the hierarchy it
/// receives, in this order: Awake once, OnEnable (each time it becomes active and enabled), Start
/// once before its first Update, then Update, FixedUpdate and LateUpdate as the frame loop runs
/// them, OnDisable when it stops being active and enabled, and OnDestroy when destroyed (after
/// OnDisable, and only if it had woken). A hook that throws is logged; the others still run.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabledField = true;

    /// <summary>Awake has run.</summary>
    internal bool awoken;

    /// <summary>Between OnEnable and OnDisable: the loop lists it for its per-frame hooks.</summary>
    internal bool hookEnabled;

    internal bool started;
    internal bool inStartQueue;

    internal readonly OverriddenHooks overridden;

    /// <summary>This behaviour's slot in each of the loop's hook rosters, -1 when not listed.</summary>
    internal readonly int[] rosterSlots = [-1, -1, -1, -1, -1];

    protected Behaviour() => overridden = HookOverrides.Of(GetType());

    /// <summary>Enabling or disabling runs OnEnable or OnDisable before this returns, when the object is active.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            SyncLifecycle();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its OnEnable has run.</summary>
    public bool isActiveAndEnabled => hookEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Copies the enabled flag without running hooks, for copies that have not joined a scene yet.</summary>
    internal void CopyEnabledFrom(Behaviour source) => enabledField = source.enabledField;

    /// <summary>
    /// Brings the hooks in line with the current state: Awake on the first activation, then OnEnable or
    /// OnDisable when "active and enabled" changed. Safe to re-enter from inside a hook: each step
    /// re-reads the state that the hook may have changed.
    /// </summary>
    internal void SyncLifecycle()
    {
        if (IsDestroyed) return;
        var obj = gameObject;
        if (!obj.activeInHierarchyField)
        {
            if (hookEnabled) Disable();
            StopAllCoroutines();
            return;
        }
        if (!awoken)
        {
            awoken = true;
            Invoke(BehaviourHook.Awake);
            if (IsDestroyed || !obj.activeInHierarchyField) return;
        }
        if (enabledField && !hookEnabled && !isBeingDestroyed) Enable();
        else if (!enabledField && hookEnabled) Disable();
    }

    void Enable()
    {
        hookEnabled = true;
        Loop.Behaviours.Add(this);
        Invoke(BehaviourHook.OnEnable);
    }

    internal void Disable()
    {
        hookEnabled = false;
        StopAllCoroutines();
        Loop.Behaviours.Remove(this);
        Invoke(BehaviourHook.OnDisable);
    }

    /// <summary>The loop of the object's scene; only asked for while the object is in one.</summary>
    FrameLoop Loop => gameObject.scene!.Loop;

    internal void Invoke(BehaviourHook hook, bool paused = false)
    {
        try
        {
            switch (hook)
            {
                case BehaviourHook.Awake: Awake(); break;
                case BehaviourHook.OnEnable: OnEnable(); break;
                case BehaviourHook.Start: Start(); break;
                case BehaviourHook.Update: Update(); break;
                case BehaviourHook.FixedUpdate: FixedUpdate(); break;
                case BehaviourHook.LateUpdate: LateUpdate(); break;
                case BehaviourHook.OnDisable: OnDisable(); break;
                case BehaviourHook.OnDestroy: OnDestroy(); break;
                case BehaviourHook.OnApplicationPause: OnApplicationPause(paused); break;
                case BehaviourHook.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {this} failed: {e}", this);
        }
    }
}
