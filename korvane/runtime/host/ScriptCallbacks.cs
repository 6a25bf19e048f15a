using Engine.Lua;

namespace Korvane;

/// <summary>
/// The script functions a host calls often, looked up once when the script starts: a function the
/// script defines later is not seen by these.
/// </summary>
internal sealed class ScriptCallbacks
{
    public LuaFunction? OnCollisionEnter, OnCollisionExit, OnTriggerEnter, OnTriggerExit;
    public LuaFunction? Update, LateUpdate, FixedUpdate;
    public LuaFunction? OnAnimatorMove, OnAnimatorIK;
    public LuaFunction? OnNetworkSpawn, OnClientConnect, OnClientDisconnect, OnNetworkDespawn, OnNetworkParentChange;
    public LuaFunction? AdResponse, PurchaseResponse, EnvironmentChanged;
    public LuaFunction? OnDrawGizmos;

    public void LookUp(Func<string, LuaFunction?> lookup)
    {
        OnCollisionEnter = lookup("OnCollisionEnter");
        OnCollisionExit = lookup("OnCollisionExit");
        OnTriggerEnter = lookup("OnTriggerEnter");
        OnTriggerExit = lookup("OnTriggerExit");
        Update = lookup("Update");
        LateUpdate = lookup("LateUpdate");
        FixedUpdate = lookup("FixedUpdate");
        OnAnimatorMove = lookup("OnAnimatorMove");
        OnAnimatorIK = lookup("OnAnimatorIK");
        OnNetworkSpawn = lookup("OnNetworkSpawn");
        OnClientConnect = lookup("OnClientConnect");
        OnClientDisconnect = lookup("OnClientDisconnect");
        OnNetworkDespawn = lookup("OnNetworkDespawn");
        OnNetworkParentChange = lookup("OnNetworkParentChange");
        AdResponse = lookup("AdResponse");
        PurchaseResponse = lookup("PurchaseResponse");
        EnvironmentChanged = lookup("EnvironmentChanged");
        OnDrawGizmos = lookup("OnDrawGizmos");
    }

    /// <summary>Dropped, not disposed: the state hands out one wrapper per function, which other holders share.</summary>
    public void Drop()
    {
        OnCollisionEnter = OnCollisionExit = OnTriggerEnter = OnTriggerExit = null;
        Update = LateUpdate = FixedUpdate = null;
        OnAnimatorMove = OnAnimatorIK = null;
        OnNetworkSpawn = OnClientConnect = OnClientDisconnect = OnNetworkDespawn = OnNetworkParentChange = null;
        AdResponse = PurchaseResponse = EnvironmentChanged = null;
        OnDrawGizmos = null;
    }
}
