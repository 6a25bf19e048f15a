using Engine;
using Korvane.API;

namespace Korvane;

/// <summary>Who drives a synchronised animator of a networked object.</summary>
public enum AnimatorSyncSource
{
    Server = 0,
    Client = 1,
}

/// <summary>
/// The node of one object in an interactable's object tree. Nodes mirror the objects' parent and child
/// order, keep the script hosts of their object in priority order and drive the hosts' lifecycle: every
/// host of a subtree is initialized first, then "Awake", "OnEnable", "Start" and "StreamCompleted" follow,
/// phase by phase for the whole tree or node by node in routines (streamed). A node also puts its object
/// on the interactable's render layers, tears its subtree down in order and makes the object's script
/// handle. Log lines of a node begin with its <see cref="GetPath"/>.
/// </summary>
public sealed partial class KorvaneMonoChild : Behaviour
{
    /// <summary>The local render layers of an interactable; the engine layer is the block base plus the value.</summary>
    public enum KorvaneLayer
    {
        Layer1 = 0,
        Layer2 = 1,
        Layer3 = 2,
        Layer4 = 3,
        Layer5 = 4,
        Layer6 = 5,
        Layer7 = 6,
        Layer8 = 7,
    }

    /// <summary>Raised when the engine destroys this node's component.</summary>
    public event Action? OnDestroyed;

    KorvaneObject? korvaneObject;
    IScriptHost[] luaBehaviours = [];

    // Every node's own priority is 0, so children keep the order of the object's children.
    readonly List<KorvaneMonoChild> korvaneChildList = [];
    KorvaneMonoChild? parent;

    /// <summary>The state the object takes when the tree activates it.</summary>
    public bool isActiveByDefault;

    bool isActive;
    NodePhase phase;
    // Set apart from the phase: children are initialized by their parent without being activated, and
    // teardown may come at any phase.
    bool isActivated;
    bool isDestroyed;
    bool isStateChangeWaiting;
    bool isInteractableItself;

    public bool IsNetworkObject;
    public bool IsNetworkPlayer;
    public bool destroyAfterDespawn;
    public bool autoDestroy = true;
    public bool syncTransform;
    public bool syncRigidbody;
    public bool syncAnimator;
    public AnimatorSyncSource animatorSyncSource;
    public string interactableName = "";
    public KorvaneLayer Layer;

    /// <summary>Compared by <see cref="Korvane.Interactable.CompareTags"/>.</summary>
    public string Tag = "";

    /// <summary>The object's id among its interactable's network templates.</summary>
    public int prefabRefID;

    /// <summary>The object's own cost, scored when the interactable was authored.</summary>
    public int complexity;

    [NotAuthored] Interactable? interactable;

    /// <summary>The object's node, added when it has none.</summary>
    public static KorvaneMonoChild GetMonoChild(SceneObject obj, bool forceRefresh)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var node = obj.GetComponent<KorvaneMonoChild>() ?? obj.AddComponent<KorvaneMonoChild>();
        node.CheckSelf(forceRefresh);
        return node;
    }

    /// <summary>The owning interactable: the root's own, else the parent node's, else the nearest among the object's ancestors.</summary>
    public Interactable? Interactable
    {
        get
        {
            if (interactable is null && !isDestroyed)
                interactable = GetComponent<Interactable>()
                               ?? parent?.Interactable
                               ?? gameObject.GetComponentInParent<Interactable>(includeInactive: true);
            return interactable;
        }
        set => interactable = value;
    }

    /// <summary>None for the root; else the node of the object's parent, or the interactable's root node for an object without one.</summary>
    internal KorvaneMonoChild? Parent
    {
        get
        {
            if (isInteractableItself) return null;
            if (parent is null)
                parent = transform.parent is { } up ? GetMonoChild(up.gameObject, false) : Interactable?.MonoChild;
            return parent;
        }
    }

    public IReadOnlyList<KorvaneMonoChild> Children => korvaneChildList;

    public IReadOnlyList<IScriptHost> LuaBehaviours => luaBehaviours;

    /// <summary>True for the root, which is always active in its own tree.</summary>
    public bool IsActiveByDefault
    {
        get => isInteractableItself || isActiveByDefault;
        set
        {
            if (!isInteractableItself) isActiveByDefault = value;
        }
    }

    public bool IsActivated => isActivated;
    public bool IsStreamCompleted => phase >= NodePhase.StreamCompleted;
    internal bool IsInteractableItself => isInteractableItself;

    /// <summary>The node's teardown has run (the component itself may live on; see <see cref="EngineObject.IsDestroyed"/>).</summary>
    internal bool IsTornDown => isDestroyed;

    /// <summary>The own cost plus that of every node under this one, inactive ones included.</summary>
    public int Complexity => gameObject.GetComponentsInChildren<KorvaneMonoChild>(includeInactive: true).Sum(node => node.complexity);

    /// <summary>The object's script handle, made on first use; none for the root and after teardown.</summary>
    public KorvaneObject? KorvaneObject
    {
        get
        {
            if (isDestroyed) return null;
            if (isInteractableItself)
            {
                Log.Error("Interactable -> KorvaneObject call for Interactable and it should not be happen!", this);
                return null;
            }
            return korvaneObject ??= new KorvaneObject(this);
        }
    }

    /// <summary>The handle for objects handed to scripts through variables or loaded by them, made without the checks.</summary>
    internal KorvaneObject CreateSilentKorvaneObjectForReferences() => korvaneObject ??= new KorvaneObject(this);

    /// <summary>The object's name after its ancestors' names, each followed by ">", from the first that has no parent or carries the interactable.</summary>
    public static string GetPath(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var path = transform.name;
        for (var t = transform; t.parent is { } up && t.GetComponent<Interactable>() is null; t = up)
            path = up.name + ">" + path;
        return path;
    }

    string Path => GetPath(transform);

    void CheckSelf(bool forceRefresh)
    {
        if (phase >= NodePhase.Checked && !forceRefresh) return;
        isInteractableItself = GetComponent<Interactable>() is not null;
        // OrderByDescending is stable: hosts of equal priority keep their component order.
        luaBehaviours = gameObject.GetComponents<IScriptHost>().OrderByDescending(host => host.StreamPriority).ToArray();
        if (gameObject.activeSelf && !isInteractableItself) isActiveByDefault = true;
        Reach(NodePhase.Checked);
    }

    /// <summary>Moves the phase forward to <paramref name="reached"/>; a phase already passed stays.</summary>
    void Reach(NodePhase reached)
    {
        if (phase < reached) phase = reached;
    }

    bool Has(NodePhase reached) => phase >= reached;

    void CheckChilds()
    {
        // A model placed by name builds its node tree now, so its objects become nodes like authored children.
        GetComponent<Engine.Rendering.ModelInstance>()?.Build();
        korvaneChildList.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = GetMonoChild(transform.GetChild(i).gameObject, false);
            child.parent = this;
            korvaneChildList.Add(child);
        }
    }

    void AddChild(KorvaneMonoChild node)
    {
        if (isDestroyed)
        {
            node.SetDestroy();
            Log.Error(Path + "-> Something is wrong on OnDestroy", this);
            return;
        }
        if (node.isDestroyed || korvaneChildList.Contains(node)) return;
        node.parent = this;
        korvaneChildList.Add(node);
    }

    void RemoveChild(KorvaneMonoChild node) => korvaneChildList.Remove(node);

    /// <summary>Whether the node is still listed under <paramref name="node"/>; walks skip children that left during the walk.</summary>
    bool IsChildOf(KorvaneMonoChild node) => parent == node && node.korvaneChildList.Contains(this);

    /// <summary>A copy of the child list for walks that run scripts, which may change the tree meanwhile.</summary>
    KorvaneMonoChild[] ChildSnapshot() => korvaneChildList.Count == 0 ? [] : korvaneChildList.ToArray();

    bool IsWalkable(KorvaneMonoChild child) => !child.IsDestroyed && child.IsChildOf(this);

    protected override void OnDestroy()
    {
        if (!isDestroyed) Log.Error(Path + " -> Object is not cleaned properly!", this);
        OnDestroyed?.Invoke();
    }
}
