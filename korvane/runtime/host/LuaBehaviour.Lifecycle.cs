using Engine;
using Engine.Lua;
using Engine.Rendering;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    public void LuaAwake()
    {
        if (!HasEnvironment)
        {
            Log.Error(Path + " -> script env is null", this);
            return;
        }
        Lookup("Awake")?.Call();
    }

    public void LuaOnEnable() => Lookup("OnEnable")?.Call();

    public void LuaOnDisable()
    {
        DropUserEvents();
        CallCaught("OnDisable");
    }

    public void LuaStart()
    {
        callbacks.LookUp(Lookup);
        if (isFocusWaiting)
        {
            DeliverFocus();
            isFocusWaiting = false;
        }
        CallCaught("Start");
        Reach(HostPhase.Started);
        SetUpdatables();
        DeliverNetworkState();
    }

    public void StreamCompleted()
    {
        if (!CanDeliver("StreamCompleted") || Has(HostPhase.StreamCompleted)) return;
        Lookup("StreamCompleted")?.Call();
        Reach(HostPhase.StreamCompleted);
    }

    public void OnUpdate() => callbacks.Update?.Call();

    public void OnFixedUpdate() => callbacks.FixedUpdate?.Call();

    public void OnLateUpdate() => callbacks.LateUpdate?.Call();

    /// <summary>Joins the interactable's lists for the per-frame functions the script defines.</summary>
    public void SetUpdatables()
    {
        if (Interactable is not { } owner) return;
        if (callbacks.Update is not null) owner.AddUpdatable(this);
        if (callbacks.FixedUpdate is not null) owner.AddFixedUpdatable(this);
        if (callbacks.LateUpdate is not null) owner.AddLateUpdatable(this);
        if (callbacks.OnDrawGizmos is not null) DebugDrawing.AddGizmoDrawer(this, drawGizmos ??= DrawGizmos);
    }

    Action? drawGizmos;

    // Asked by the engine once a frame while it draws debug shapes; an error is the script's own, reported here.
    void DrawGizmos()
    {
        if (callbacks.OnDrawGizmos is not { } draw || !gameObject.activeInHierarchy) return;
        try { draw.Call(); }
        catch (Exception e) { ScriptErrors.Report(Path, e, this); }
    }

    public void UnsetUpdatables()
    {
        if (Interactable is not { } owner) return;
        owner.RemoveUpdatable(this);
        owner.RemoveFixedUpdatable(this);
        owner.RemoveLateUpdatable(this);
        if (drawGizmos is not null) DebugDrawing.RemoveGizmoDrawer(this, drawGizmos);
    }

    /// <summary>A bus listener: a script's error in "Focused" or "Unfocused" is reported here, so the other listeners still hear of the change.</summary>
    void OnFocusChanged(object? payload)
    {
        if (payload is not uint id || Interactable is not { } owner || id != owner.Id) return;
        if (!Has(HostPhase.Started))
        {
            isFocusWaiting = true;
            return;
        }
        try
        {
            DeliverFocus();
        }
        catch (Exception e)
        {
            ScriptErrors.Report(Path, e, this);
        }
    }

    void DeliverFocus()
    {
        bool focused = Interactable?.isFocused ?? false;
        string callback = focused ? "Focused" : "Unfocused";
        if (!CanDeliver(callback) || isFocused == focused) return;
        Lookup(callback)?.Call();
        isFocused = focused;
    }

    void DeliverNetworkState()
    {
        bool started = Interactable?.isNetworkStarted ?? false;
        if (!CanDeliver(started ? "NetworkStarted" : "NetworkStopped") || isNetworkStarted == started) return;
        Lookup(started ? "NetworkStart" : "NetworkStop")?.Call();
        isNetworkStarted = started;
    }

    /// <summary>The state notices reach only an initialized script on an object active in the hierarchy.</summary>
    bool CanDeliver(string what)
    {
        if (!gameObject.activeInHierarchy) return false;
        if (!luaInitializeCompleted)
        {
            Log.Error(Path + " -> " + what + " call before initialization!", this);
            return false;
        }
        return HasEnvironment;
    }

    /// <summary>Calls the function when defined; its error is logged here and the caller goes on.</summary>
    void CallCaught(string functionName)
    {
        try
        {
            Lookup(functionName)?.Call();
        }
        catch (Exception e)
        {
            string trace = e is LuaScriptException { LuaStackTrace: { } luaTrace } ? luaTrace : e.StackTrace ?? "";
            Log.Error("Error caught: " + e.Message + "\nStack Trace: " + trace, this);
        }
    }

    /// <summary>
    /// The script's end: "OnDestroy" and "CleanUserVariables" run now; a dispatcher pass later
    /// "CleanScriptBase" runs and the environment is released.
    /// </summary>
    public void LuaDestroy()
    {
        if (Has(HostPhase.TornDown)) return;
        Reach(HostPhase.TornDown);
        _korvaneEventTrigger?.RemoveEvents();
        DropUserEvents();
        Events.RemoveEvent(EventName.FocusChanged, focusHandler);
        if (HasEnvironment)
        {
            CallCaught("OnDestroy");
            CallCaught("CleanUserVariables");
        }
        UnsetUpdatables();
        callbacks.Drop();
        korvaneScriptLinker?.KillAllDelayedOperations();
        coroutineManager?.StopAllCoroutines();
        MainDispatcher.AddTask(ReleaseEnvironment, waitForFrameCount: 0, executeOnDestroy: true);
        enabled = false;
    }

    void ReleaseEnvironment()
    {
        try
        {
            if (HasEnvironment) Lookup("CleanScriptBase")?.Call();
        }
        finally
        {
            korvaneScriptLinker = null;
            scriptEnv?.Dispose();
            scriptEnv = null;
        }
    }
}
