using Engine;
using Engine.Lua;
using Engine.Physics;
using Korvane.API;

namespace Korvane;

/// <summary>Contacts of the object's colliders and the network behaviour's notices, passed on to the script.</summary>
public sealed partial class LuaBehaviour : ICollisionHandler, ITriggerHandler
{
    public void OnCollisionEnter(Collision collision) => Contact(callbacks.OnCollisionEnter, collision.gameObject, "OnCollisionEnter");

    public void OnCollisionExit(Collision collision) => Contact(callbacks.OnCollisionExit, collision.gameObject, "OnCollisionExit");

    public void OnTriggerEnter(Collider other) => Contact(callbacks.OnTriggerEnter, other.gameObject, "OnTriggerEnter");

    public void OnTriggerExit(Collider other) => Contact(callbacks.OnTriggerExit, other.gameObject, "OnTriggerExit");

    /// <summary>Calls the script with the other object's handle (nil once that object's node is torn down).</summary>
    void Contact(LuaFunction? function, SceneObject other, string callback)
    {
        if (!luaInitializeCompleted)
        {
            Log.Error(Path + " -> " + callback + " call before initialization!", this);
            return;
        }
        var otherNode = KorvaneMonoChild.GetMonoChild(other, false);
        function?.Call(otherNode.KorvaneObject);
    }

    public void OnNetworkSpawn() => callbacks.OnNetworkSpawn?.Call();

    public void OnNetworkDespawn() => callbacks.OnNetworkDespawn?.Call();

    /// <summary>The object's network parent changed; the script gets the new parent's handle, or nil without one.</summary>
    public void OnNetworkObjectParentChanged(SceneObject? networkParent) =>
        callbacks.OnNetworkParentChange?.Call(networkParent is null ? null : KorvaneMonoChild.GetMonoChild(networkParent, false).KorvaneObject);

    public void OnClientConnected(ulong clientId) => callbacks.OnClientConnect?.Call(clientId);

    public void OnClientDisconnected(ulong clientId) => callbacks.OnClientDisconnect?.Call(clientId);
}
