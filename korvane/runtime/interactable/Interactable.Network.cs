using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Runtime;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>The template of the object a server makes for every client that connects.</summary>
    public SceneObject? playerNetworkPrefab;

    /// <summary>The templates the interactable spawns over the network, as the content names them.</summary>
    public List<SceneObject> _networkPrefabsList = [];

    [NotAuthored] NetTemplateList? networkTemplates;
    [NotAuthored] Dictionary<int, SceneObject>? _networkPrefabDict;

    /// <summary>The name of the shipped template list an interactable without its own falls back on.</summary>
    public static string NetworkPrefabsResourceName(string interactableName) => "NetworkPrefabs_" + interactableName;

    /// <summary>
    /// The network templates with the ids every peer knows them by: the authored ones (made once), else the
    /// shipped list of the interactable's name (looked for again on every read while there is none).
    /// </summary>
    public NetTemplateList? NetworkPrefabsList
    {
        get
        {
            if (networkTemplates is { Count: > 0 }) return networkTemplates;
            if (_networkPrefabsList.Count > 0)
            {
                networkTemplates = [];
                foreach (var template in _networkPrefabsList)
                    if (template is not null && !networkTemplates.Any(entry => entry.Template == template))
                        networkTemplates.Add(new NetTemplate(TemplateIdOf(this, template), template));
                return networkTemplates;
            }
            string resource = NetworkPrefabsResourceName(interactableName);
            if (ShippedResources.Contains(resource)) networkTemplates = ShippedResources.Load<NetTemplateList>(resource);
            return networkTemplates;
        }
    }

    /// <summary>Nothing multiplayer starts for an interactable without network templates.</summary>
    public bool MultiplayerEnabled => NetworkPrefabsList is { Count: > 0 };

    /// <summary>The network templates by their nodes' ids among them; built on first read.</summary>
    public Dictionary<int, SceneObject> NetworkPrefabDict
    {
        get
        {
            if (_networkPrefabDict is not null) return _networkPrefabDict;
            _networkPrefabDict = [];
            foreach (var entry in NetworkPrefabsList ?? [])
                _networkPrefabDict[KorvaneMonoChild.GetMonoChild(entry.Template, false).prefabRefID] = entry.Template;
            return _networkPrefabDict;
        }
    }

    /// <summary>
    /// Adds a template the interactable loaded later (an asset) to its network templates, under an id every
    /// peer derives alike from the interactable's and the template's names. Nothing happens without a list
    /// or when the template is in it already.
    /// </summary>
    public static void RegisterNetworkPrefab(Interactable interactable, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(interactable);
        ArgumentNullException.ThrowIfNull(template);
        if (interactable.NetworkPrefabsList is not { } list || list.Any(entry => entry.Template == template)) return;
        var entry = new NetTemplate(TemplateIdOf(interactable, template), template);
        list.Add(entry);
        KorvaneNetworkManager.TemplateAdded(interactable, entry);
    }

    public static void UnregisterNetworkPrefab(Interactable interactable, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(interactable);
        if (interactable.NetworkPrefabsList is not { } list) return;
        foreach (var entry in list.Where(entry => entry.Template == template).ToList()) list.Remove(entry);
    }

    /// <summary>The template's own id when it carries one, else (and then written to it) the one derived from the names.</summary>
    internal static ulong TemplateIdOf(Interactable interactable, SceneObject template)
    {
        var netObject = template.GetComponent<NetObject>() ?? template.AddComponent<NetObject>();
        if (netObject.TemplateId == 0) netObject.TemplateId = NetTemplate.StableId(interactable.interactableName, template.name);
        return netObject.TemplateId;
    }

    /// <summary>
    /// Copies a template under <paramref name="parent"/> (the interactable's root when none) for the host's own
    /// code, without the limits scripts have; <paramref name="onStarted"/> gets the copy before it wakes, and the
    /// copy wakes through the ordered awake, after which <paramref name="onCompleted"/> gets its handle.
    /// </summary>
    public KorvaneInstantiateOperation? Instantiate(SceneObject? source, Transform? parent, Action<KorvaneObject?>? onCompleted, bool useAsyncInstantiate,
        Action<SceneObject>? onStarted = null) =>
        instantiation.Instantiate(source, parent, onStarted, onCompleted, useAsyncInstantiate);
}
