using Engine;
using Engine.Net;
using Korvane.API;

namespace Korvane;

/// <summary>
/// Makes the local copies of one network template inside its interactable, so that a copy's tree wakes
/// and its scripts run like those of any other object the interactable makes, and tears them down the
/// same way.
/// </summary>
internal sealed class InteractableTemplateHandler(Interactable interactable, SceneObject template) : IInstanceHandler
{
    public NetObject? Instantiate(ulong ownerClientId, Vector3 position, Quaternion rotation)
    {
        if (interactable.IsDestroyed || interactable.Phase != TeardownPhase.Live)
        {
            Log.Error("Interactable is not initialized yet or destroyed before instantiating network object", template);
            return null;
        }
        KorvaneObject? made = null;
        // Copies for the network are made at once: the library needs the object before it applies the spawn.
        interactable.Instantiate(template, null, handle => made = handle, useAsyncInstantiate: false);
        if (made?.GameObject is not { } copy) return null;
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy.GetComponent<NetObject>();
    }

    public void Destroy(NetObject networkObject)
    {
        if (networkObject.gameObject.GetComponent<KorvaneMonoChild>()?.KorvaneObject is { } handle) Interactable.DestroyObject(handle);
        else SceneObject.Destroy(networkObject.gameObject);
    }
}
