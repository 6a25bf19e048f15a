using Engine;
using Engine.Lua;
using Korvane.API;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>
    /// A script's copy of <paramref name="source"/> under <paramref name="parent"/> (the root when none).
    /// Asynchronous copies answer a handle of the operation; immediate ones answer none and reach the
    /// script through <paramref name="onInstantiateCompleted"/> only. Refused requests answer none and call nothing.
    /// </summary>
    public KorvaneInstantiateOperation? InstantiateFromLua(SceneObject? source, Transform? parent, LuaFunction? onInstantiateCompleted, bool useAsyncInstantiate) =>
        instantiation.InstantiateFromLua(source, parent, onInstantiateCompleted, useAsyncInstantiate);

    /// <summary>
    /// A script's destroy request. A handle goes at once when its object is inactive or no delay is given,
    /// else after <paramref name="time"/> seconds of the interactable's scheduler (which pauses with it); a
    /// template is refused; an asset handed to the scripts through a variable is left alone.
    /// </summary>
    public void DestroyFromLua(object? obj, float time) => instantiation.DestroyFromLua(obj, time);

    /// <summary>A script's despawn of a network object: at once, or after <paramref name="time"/> seconds of the interactable's scheduler; the object is not destroyed by this.</summary>
    public void DespawnFromLua(KorvaneObject pObj, float time) => instantiation.DespawnFromLua(pObj, time);

    /// <summary>
    /// Every <typeparamref name="T"/> component on the objects under <paramref name="parent"/> (not on the
    /// parent itself), depth first in child order: each child, then its subtree, then the next child.
    /// </summary>
    public static List<T> FindAllChildrenOfType<T>(Transform parent) where T : class
    {
        ArgumentNullException.ThrowIfNull(parent);
        var found = new List<T>();
        AddChildrenOfType(parent, found);
        return found;
    }

    static void AddChildrenOfType<T>(Transform parent, List<T> found) where T : class
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            found.AddRange(child.gameObject.GetComponents<T>());
            AddChildrenOfType(child, found);
        }
    }

    /// <summary>Tears the object's node and subtree down (their scripts' "OnDisable", "OnDestroy" and clean-up run now), then destroys the object at the end of the frame.</summary>
    public static void DestroyObject(KorvaneObject pObj)
    {
        ArgumentNullException.ThrowIfNull(pObj);
        if (pObj.MonoChild is not { } node || pObj.GameObject is not { } obj) return;
        node.SetDestroy();
        Destroy(obj);
    }
}
