using Engine;
using Engine.Lua;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    // Looked up once when the script starts: a function the script defines later is not seen by these.
    LuaFunction? onCollisionEnter, onCollisionExit, onTriggerEnter, onTriggerExit;
    LuaFunction? update, lateUpdate, fixedUpdate;
    LuaFunction? onNetworkSpawn, onClientConnect, onClientDisconnect, onNetworkDespawn, onNetworkParentChange;
    LuaFunction? adResponse, purchaseResponse, environmentChanged;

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
        onCollisionEnter = Lookup("OnCollisionEnter");
        onCollisionExit = Lookup("OnCollisionExit");
        onTriggerEnter = Lookup("OnTriggerEnter");
        onTriggerExit = Lookup("OnTriggerExit");
        update = Lookup("Update");
        lateUpdate = Lookup("LateUpdate");
        fixedUpdate = Lookup("FixedUpdate");
        LookUpAnimatorCallbacks();
        onNetworkSpawn = Lookup("OnNetworkSpawn");
        onClientConnect = Lookup("OnClientConnect");
        onClientDisconnect = Lookup("OnClientDisconnect");
        onNetworkDespawn = Lookup("OnNetworkDespawn");
        onNetworkParentChange = Lookup("OnNetworkParentChange");
        adResponse = Lookup("AdResponse");
        purchaseResponse = Lookup("PurchaseResponse");
        environmentChanged = Lookup("EnvironmentChanged");
        if (isFocusWaiting)
        {
            DeliverFocus();
            isFocusWaiting = false;
        }
        CallCaught("Start");
        isStarted = true;
        SetUpdatables();
        DeliverNetworkState();
    }

    public void StreamCompleted()
    {
        if (!CanDeliver("StreamCompleted") || isStreamCompleted) return;
        Lookup("StreamCompleted")?.Call();
        isStreamCompleted = true;
    }

    public void OnUpdate() => update?.Call();

    public void OnFixedUpdate() => fixedUpdate?.Call();

    public void OnLateUpdate() => lateUpdate?.Call();

    /// <summary>Joins the interactable's lists for the per-frame functions the script defines.</summary>
    public void SetUpdatables()
    {
        if (Interactable is not { } owner) return;
        if (update is not null) owner.AddUpdatable(this);
        if (fixedUpdate is not null) owner.AddFixedUpdatable(this);
        if (lateUpdate is not null) owner.AddLateUpdatable(this);
    }

    public void UnsetUpdatables()
    {
        if (Interactable is not { } owner) return;
        owner.RemoveUpdatable(this);
        owner.RemoveFixedUpdatable(this);
        owner.RemoveLateUpdatable(this);
    }

    /// <summary>A bus listener: a script's error in "Focused" or "Unfocused" is reported here, so the other listeners still hear of the change.</summary>
    void OnFocusChanged(object? payload)
    {
        if (payload is not uint id || Interactable is not { } owner || id != owner.Id) return;
        if (!isStarted)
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
        if (isDestroyed) return;
        isDestroyed = true;
        _korvaneEventTrigger?.RemoveEvents();
        DropUserEvents();
        Events.RemoveEvent(EventName.FocusChanged, focusHandler);
        if (HasEnvironment)
        {
            CallCaught("OnDestroy");
            CallCaught("CleanUserVariables");
        }
        UnsetUpdatables();
        // Dropped, not disposed: the state hands out one wrapper per function, which other holders share.
        onCollisionEnter = onCollisionExit = onTriggerEnter = onTriggerExit = null;
        update = lateUpdate = fixedUpdate = null;
        onNetworkSpawn = onClientConnect = onClientDisconnect = onNetworkDespawn = onNetworkParentChange = null;
        adResponse = purchaseResponse = environmentChanged = null;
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
