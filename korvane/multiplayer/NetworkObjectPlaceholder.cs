using System.Collections;
using Engine;
using Engine.Net;

namespace Korvane.Multiplayer;

/// <summary>
/// Marks where a shared network object stands in the authored tree. Once the session runs, the server puts a
/// spawned copy of the named network template in its place (with its name, pose and scale) and every client
/// drops its own placeholder, because the copy reaches it through the network.
/// </summary>
public sealed class NetworkObjectPlaceholder : Behaviour
{
    /// <summary>The name the spawned copy takes.</summary>
    public string networkObjName = "";

    /// <summary>The template's key among the interactable's network templates; -1: not set.</summary>
    public int prefabId = -1;

    NetworkManager? subscribed;

    /// <summary>The authoring set-up of a placeholder.</summary>
    public void Setup(int prefabId, string networkObjName, bool isActiveByDefault)
    {
        this.prefabId = prefabId;
        this.networkObjName = networkObjName;
        var node = KorvaneMonoChild.GetMonoChild(gameObject, false);
        if (!node.IsInteractableItself) node.isActiveByDefault = isActiveByDefault;
        gameObject.SetActive(isActiveByDefault);
    }

    protected override void Start() => StartCoroutine(WaitForSession());

    IEnumerator WaitForSession()
    {
        if (prefabId == -1)
        {
            Log.Error("Prefab id was invalid!", this);
            yield break;
        }
        if (KorvaneNetworkManager.Manager is null)
        {
            Log.Error("No Network Manager detected!", this);
            while (KorvaneNetworkManager.Manager is null) yield return null;
        }
        var manager = KorvaneNetworkManager.Manager;
        if (manager.IsListening)
        {
            if (manager.IsServer) ServerStep();
            else ClientStep();
            yield break;
        }
        subscribed = manager;
        manager.ServerStarted += ServerStep;
        manager.ClientStarted += ClientStep;
    }

    void ServerStep()
    {
        if (subscribed is not null) subscribed.ServerStarted -= ServerStep;
        if (KorvaneMonoChild.GetMonoChild(gameObject, false).Interactable is not { } interactable) return;
        if (!interactable.NetworkPrefabDict.TryGetValue(prefabId, out var template)) Log.Error("Network prefabs are not set properly!", this);
        interactable.Instantiate(template, null, onStarted: copy =>
        {
            copy.name = networkObjName;
            copy.transform.position = transform.position;
            copy.transform.rotation = transform.rotation;
            copy.transform.localScale = transform.localScale;
        }, onCompleted: handle =>
        {
            if (handle is null) return;
            interactable.Environment?.Spawn(handle, NetworkManager.ServerClientId);
            if (!handle.isNil) handle.name = networkObjName;
            RemoveSelf();
        }, useAsyncInstantiate: true);
    }

    void ClientStep()
    {
        if (subscribed is not null) subscribed.ClientStarted -= ClientStep;
        // On a host the server step takes care of the placeholder.
        if (KorvaneNetworkManager.Manager is { IsServer: true }) return;
        RemoveSelf();
    }

    void RemoveSelf()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        if (KorvaneMonoChild.GetMonoChild(gameObject, false).KorvaneObject is { } handle) Interactable.DestroyObject(handle);
        else SceneObject.Destroy(gameObject);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.ServerStarted -= ServerStep;
        subscribed.ClientStarted -= ClientStep;
        subscribed = null;
    }
}
