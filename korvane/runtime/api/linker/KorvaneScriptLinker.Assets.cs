using Engine;
using Engine.Lua;
using Engine.Net;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane.API;

// Downloadable assets: in Development mode from the interactable's own list, otherwise fetched by the hub.
public sealed partial class KorvaneScriptLinker
{
    /// <summary>
    /// Asks for the downloadable asset <paramref name="name"/>; later <paramref name="onComplete"/> gets it (a
    /// template object as a prefab handle, anything else as it is) or <paramref name="onFail"/> is called.
    /// An answer that comes after the script's end calls nothing.
    /// </summary>
    public void LoadAsset(string name, LuaFunction? onComplete, LuaFunction? onFail)
    {
        ArgumentNullException.ThrowIfNull(name);
        var interactable = luaBehaviour.Interactable ?? throw new InvalidOperationException("the script's object belongs to no interactable");
        if (interactable.Mode != InteractableMode.Development)
        {
            Events.InvokeEvent(DownloadableAssetParam.EventName,
                new DownloadableAssetParam(interactable, name, asset => Deliver(name, asset, onComplete), () => Fail(onFail)));
            return;
        }
        string listName = DownloadablesSO.ResourcePrefix + interactable.InteractableName;
        if (ShippedResources.Contains(listName) && ShippedResources.Load<DownloadablesSO>(listName).TryGetDownloadable(name, out var found) && found is not null)
            Deliver(name, found, onComplete);
        else
            Fail(onFail);
    }

    bool HostGone => luaBehaviour.IsDestroyed || luaBehaviour.IsTornDown;

    void Deliver(string name, object asset, LuaFunction? onComplete)
    {
        // The asset stays with the bundle it came from, which keeps it for later requests; a late answer
        // only drops the script's function (not disposed: the state shares one wrapper per function).
        if (HostGone) return;
        // A network template joins the interactable's templates, and the other peers are told to load it under the same name.
        if (asset is SceneObject networked && networked.GetComponent<NetObject>() is not null && luaBehaviour.Interactable is { } interactable)
        {
            Interactable.RegisterNetworkPrefab(interactable, networked);
            if (luaBehaviour.MonoChild is { IsInteractableItself: false } node) node.KorvaneObject?.Network?.RegisterNetworkAsset(name);
        }
        object value = asset is SceneObject template
            ? new KorvanePrefabObject(KorvaneMonoChild.GetMonoChild(template, false).CreateSilentKorvaneObjectForReferences())
            : asset;
        onComplete?.Call(value);
    }

    void Fail(LuaFunction? onFail)
    {
        if (HostGone) return;
        onFail?.Call();
    }
}
