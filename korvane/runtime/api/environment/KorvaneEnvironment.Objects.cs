using Engine;
using Engine.Lua;

namespace Korvane.API;

// Finding, making, copying and destroying the interactable's objects.
public sealed partial class KorvaneEnvironment
{
    /// <summary>
    /// A new empty object on the root's render layer, its node activated at once, under <paramref name="parent"/>'s
    /// object or the interactable's root.
    /// </summary>
    public KorvaneObject? NewObject(string name, KorvaneObject? parent = null)
    {
        var owner = Interactable;
        var obj = new SceneObject(name ?? "") { layer = owner.gameObject.layer };
        var node = KorvaneMonoChild.GetMonoChild(obj, false);
        node.Interactable = owner;
        node.Activate(owner, immediateActivate: true);
        node.SetParent(parent?.GameObject?.transform);
        return node.KorvaneObject;
    }

    /// <summary>
    /// Copies <paramref name="obj"/> (a handle or a template) under <paramref name="parentPobj"/>'s object or the
    /// root, asynchronously unless <paramref name="instant"/>; <paramref name="onInstantiateCompleted"/> gets the
    /// new object's handle. The per-frame budget and the complexity limits apply.
    /// </summary>
    public KorvaneInstantiateOperation? Instantiate(object? obj, KorvaneObject? parentPobj = null, LuaFunction? onInstantiateCompleted = null, bool instant = false)
    {
        var owner = Interactable;
        var parent = parentPobj?.GameObject?.transform ?? owner.transform;
        var template = obj switch
        {
            KorvaneObject handle => handle.GameObject,
            KorvanePrefabObject prefab => PrefabSource(prefab),
            _ => null,
        };
        return owner.InstantiateFromLua(template, parent, onInstantiateCompleted, useAsyncInstantiate: !instant);
    }

    static SceneObject? PrefabSource(KorvanePrefabObject prefab)
    {
        if (prefab.pObj.MonoChild?.gameObject is not { IsDestroyed: false } source) return null;
        KorvaneMonoChild.GetMonoChild(source, false);
        return source;
    }

    /// <summary>Destroys a handle's object (at once, or after <paramref name="time"/> seconds); templates are refused.</summary>
    public void Destroy(object? obj, float time) => Interactable.DestroyFromLua(obj, time);

    /// <summary>The first object of the tree named exactly <paramref name="name"/>, in a pre-order walk from the root's children; the root itself is never tested.</summary>
    public KorvaneObject? Find(string name) => HandleOf(TreeWalk.FirstNamed(Root, name));

    public KorvaneObject? FindObjectWithScript(string scriptName) =>
        HandleOf(TreeWalk.FirstHosting(Root, scriptName));

    /// <summary>Every object that hosts a script of that name, in walk order; an empty table when none does.</summary>
    public LuaTable FindObjectsWithScript(string scriptName)
    {
        var table = LuaStateOf().NewTable();
        long index = 1;
        foreach (var node in TreeWalk.AllHosting(Root, scriptName))
            if (node.KorvaneObject is { } handle)
                table.RawSet(index++, handle);
        return table;
    }

    /// <summary>The handle of the interactable camera's object, its node added and activated when missing.</summary>
    public KorvaneObject? GetMainCamera()
    {
        var owner = Interactable;
        if (owner.InteractableCamera is not { } camera) return null;
        var node = KorvaneMonoChild.GetMonoChild(camera.gameObject, false);
        if (!node.IsActivated) node.Activate(owner, immediateActivate: true);
        return node.KorvaneObject;
    }

    KorvaneMonoChild Root => Interactable.MonoChild ?? throw new InvalidOperationException("the interactable's tree has not woken yet");

    KorvaneObject? HandleOf(KorvaneMonoChild? node)
    {
        if (node is null) return null;
        if (!node.IsActivated) node.Activate(Interactable, immediateActivate: true);
        return node.KorvaneObject;
    }

    LuaState LuaStateOf() => Interactable.LuaState is { IsClosed: false } state
        ? state
        : throw new InvalidOperationException("the interactable has no Lua state");
}
