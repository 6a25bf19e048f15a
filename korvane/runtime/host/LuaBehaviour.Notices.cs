using Engine;
using Engine.Lua;
using Engine.Physics;
using Korvane.API;

namespace Korvane;

/// <summary>Contacts of the object's colliders and the network behaviour's notices, passed on to the script.</summary>
public sealed partial class LuaBehaviour : ICollisionHandler, ITriggerHandler
{
    public void OnCollisionEnter(Collision collision) => Contact(onCollisionEnter, collision.gameObject, "OnCollisionEnter");

    public void OnCollisionExit(Collision collision) => Contact(onCollisionExit, collision.gameObject, "OnCollisionExit");

    public void OnTriggerEnter(Collider other) => Contact(onTriggerEnter, other.gameObject, "OnTriggerEnter");

    public void OnTriggerExit(Collider other) => Contact(onTriggerExit, other.gameObject, "OnTriggerExit");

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

    public void OnNetworkSpawn() => onNetworkSpawn?.Call();

    public void OnNetworkDespawn() => onNetworkDespawn?.Call();

    /// <summary>The object's network parent changed; the script gets the new parent's handle, or nil without one.</summary>
    public void OnNetworkObjectParentChanged(SceneObject? networkParent) =>
        onNetworkParentChange?.Call(networkParent is null ? null : KorvaneMonoChild.GetMonoChild(networkParent, false).KorvaneObject);

    public void OnClientConnected(ulong clientId) => onClientConnect?.Call(clientId);

    public void OnClientDisconnected(ulong clientId) => onClientDisconnect?.Call(clientId);
}
