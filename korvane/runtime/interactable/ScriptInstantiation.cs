using System.Collections;
using Engine;
using Engine.Net;
using Engine.Lua;
using Korvane.API;

namespace Korvane;

// Instantiation and destruction on behalf of scripts. Copies wake through the tree's ordered awake, so
// their scripts start in the same order as the interactable's own; requests are budgeted per frame and
// immediate copies of complex objects are refused.
internal sealed class ScriptInstantiation(Interactable owner)
{
    public KorvaneInstantiateOperation? InstantiateFromLua(SceneObject? source, Transform? parent, LuaFunction? onInstantiateCompleted, bool useAsyncInstantiate)
    {
        var limits = KorvaneSettings.Runtime;
        bool async = owner.asyncInstantiateEnabled && useAsyncInstantiate;
        int budget = async ? limits.MaxInstantiatePerFrameAsync : limits.MaxInstantiatePerFrame;
        // Refused requests count too, and the count compared is that of the earlier requests.
        int earlier = owner.instantiateCount++;
        if (earlier > budget)
        {
            Log.Error("Too much instantiation is in progress!", owner);
            return null;
        }
        if (source is not null && !async)
        {
            int complexity = KorvaneMonoChild.GetMonoChild(source, false).Complexity;
            if (complexity > limits.ComplexityErrorThreshold)
            {
                Log.Error("Object " + source.name + " is too complex to instantiate instantly. Please instantiate async!", owner);
                return null;
            }
            if (complexity > limits.ComplexityWarningThreshold)
                Log.Warning("Object " + source.name + " is complex. Please instantiate async for greater performance!", owner);
        }
        return InstantiateKorvaneObject(source, parent, async, null, handle => onInstantiateCompleted?.Call(handle));
    }

    /// <summary>
    /// The host's own copies (players, network objects, placeholders' replacements): no budget and no complexity
    /// limit, since the session needs every one of them. <paramref name="onStarted"/> gets the copy before it wakes.
    /// </summary>
    public KorvaneInstantiateOperation? Instantiate(SceneObject? source, Transform? parent, Action<SceneObject>? onStarted,
        Action<KorvaneObject?>? onCompleted, bool useAsyncInstantiate) =>
        InstantiateKorvaneObject(source, parent, owner.asyncInstantiateEnabled && useAsyncInstantiate, onStarted, handle => onCompleted?.Invoke(handle));

    KorvaneInstantiateOperation? InstantiateKorvaneObject(SceneObject? source, Transform? parent, bool async, Action<SceneObject>? onStarted,
        Action<KorvaneObject?> onCompleted)
    {
        if (source is null)
        {
            Log.Error(owner.InteractableNameWithID + " -> Trying to instantiate a null object!", owner);
            return null;
        }
        if (!owner.gameObject.activeSelf || owner.Phase != TeardownPhase.Live)
        {
            Log.Error(owner.InteractableNameWithID + " -> It's not allowed to instantiate from OnDisable and OnDestroy!", owner);
            return null;
        }
        var progressList = owner.progressList;
        int progressId = progressList.Count == 0 ? 0 : progressList[^1] + 1;
        progressList.Add(progressId);
        parent ??= owner.transform;
        // The copy is made from an inactive source, so nothing of it wakes before the ordered awake.
        bool activeByDefault = KorvaneMonoChild.GetMonoChild(source, false).IsActiveByDefault;
        source.SetActive(false);
        if (!async)
        {
            var copy = SceneObject.Instantiate(source, parent);
            RestoreSource(source, activeByDefault);
            onStarted?.Invoke(copy);
            ActivateInstantiatedObject(copy, activeByDefault, progressId, onCompleted);
            return null;
        }
        var operation = new KorvaneInstantiateOperation(SceneObject.InstantiateAsync(source, 1, parent));
        operation.Engine.completed += done =>
        {
            RestoreSource(source, activeByDefault);
            if (done.Result is not [{ } copy, ..])
            {
                operation.isDone = true;
                progressList.Remove(progressId);
                return;
            }
            onStarted?.Invoke(copy);
            ActivateInstantiatedObject(copy, activeByDefault, progressId, handle =>
            {
                if (owner.Phase == TeardownPhase.Destroyed) return;
                if (handle is null) Log.Error(owner.InteractableNameWithID + " -> Object activation failed!", owner);
                operation.instantiatedObject = handle;
                operation.isDone = true;
                onCompleted(handle);
            });
        };
        return operation;
    }

    static void RestoreSource(SceneObject source, bool activeByDefault)
    {
        if (!source.IsDestroyed) source.SetActive(activeByDefault);
    }

    /// <summary>Wakes the copy through the ordered awake; once awake its progress id goes and the completion gets its handle.</summary>
    void ActivateInstantiatedObject(SceneObject copy, bool isActiveByDefault, int progressId, Action<KorvaneObject?> onCompleted)
    {
        var node = KorvaneMonoChild.GetMonoChild(copy, false);
        node.IsActiveByDefault = isActiveByDefault;
        node.Interactable = owner;
        owner.OrderedAwake(node, () =>
        {
            owner.progressList.Remove(progressId);
            onCompleted(node.KorvaneObject);
        });
    }

    public void DestroyFromLua(object? obj, float time)
    {
        switch (obj)
        {
            case null:
                return;
            case KorvaneObject handle:
                if (handle.isNil) return;
                if (IsSpawnedNetworkObject(handle, out var networkNode))
                {
                    // The network behaviour destroys it once despawned.
                    networkNode.destroyAfterDespawn = true;
                    DespawnFromLua(handle, time);
                    return;
                }
                if (!handle.GameObject!.activeSelf || time <= 0)
                    Interactable.DestroyObject(handle);
                else
                    owner.CoroutineManager.StartCoroutine(DestroyLater(handle, time));
                return;
            case KorvanePrefabObject:
                Log.Warning("You can not destroy prefabs!", owner);
                return;
            case SceneObject scene:
                // An object of this tree goes through its node, so its scripts are torn down in order;
                // any other object is not this interactable's to destroy.
                if (scene.GetComponent<KorvaneMonoChild>() is { } node && node.Interactable == owner && node.KorvaneObject is { } owned)
                    DestroyFromLua(owned, time);
                return;
            case Engine.Component:
                Log.Warning("Components are not destroyed on their own; destroy their object instead", owner);
                return;
            case EngineObject asset:
                if (owner.ScriptReferences.Holds(asset) || asset.IsDestroyed) return;
                EngineObject.Destroy(asset, Math.Max(0, time));
                return;
        }
    }

    /// <summary>
    /// A network object of a running session that is spawned. One that never was (or no longer is) spawned
    /// has nothing to despawn, and is destroyed like any other object rather than left behind.
    /// </summary>
    static bool IsSpawnedNetworkObject(KorvaneObject handle, out KorvaneMonoChild node)
    {
        node = handle.MonoChild!;
        return node.IsNetworkObject && KorvaneNetworkManager.Manager is not null && handle.GameObject?.GetComponent<NetObject>() is { IsSpawned: true };
    }

    /// <summary>Despawns the handle's network object without destroying it, at once or after <paramref name="time"/> seconds of the scheduler.</summary>
    public void DespawnFromLua(KorvaneObject pObj, float time)
    {
        ArgumentNullException.ThrowIfNull(pObj);
        if (time <= 0) Despawn(pObj);
        else owner.CoroutineManager.StartCoroutine(DespawnLater(pObj, time));
    }

    static IEnumerator DespawnLater(KorvaneObject handle, float time)
    {
        yield return new Korvane.API.WaitForSeconds(time);
        if (!handle.isNil) Despawn(handle);
    }

    static void Despawn(KorvaneObject handle)
    {
        if (handle.GameObject?.GetComponent<NetObject>() is not { IsSpawned: true } netObject) return;
        if (netObject.Manager is not { IsServer: true } manager)
        {
            Log.Warning("Only server can despawn network objects!", netObject);
            return;
        }
        manager.Despawn(netObject, destroy: false);
    }

    static IEnumerator DestroyLater(KorvaneObject handle, float time)
    {
        yield return new Korvane.API.WaitForSeconds(time);
        if (!handle.isNil) Interactable.DestroyObject(handle);
    }
}
