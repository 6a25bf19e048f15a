namespace Engine;

/// <summary>
/// Keeps "active in hierarchy" and the behaviours' enable state in step. A change first settles the
/// flag of the whole subtree, then runs the hooks object by object, parent before children and
/// component by component, so a parent's Awake already sees its children as active.
/// </summary>
internal static class Activation
{
    [ThreadStatic] static Stack<List<SceneObject>>? spareLists;

    /// <summary>Recomputes the flag under <paramref name="root"/> after its own flag, parent or scene changed.</summary>
    public static void Refresh(SceneObject root)
    {
        var changed = RentList();
        Collect(root, changed);
        // Hooks may change the tree again; each behaviour re-reads the current state, so a stale
        // entry in this list is harmless.
        foreach (var obj in changed)
            SyncBehaviours(obj);
        ReturnList(changed);
    }

    static void Collect(SceneObject obj, List<SceneObject> changed)
    {
        bool active = obj.scene is not null && !obj.isBeingDestroyed && !obj.IsDestroyed && obj.activeSelf &&
                      (obj.transform.parent?.gameObject.activeInHierarchyField ?? true);
        if (active == obj.activeInHierarchyField) return;
        obj.activeInHierarchyField = active;
        changed.Add(obj);
        foreach (var child in obj.transform.children)
            Collect(child.gameObject, changed);
    }

    static void SyncBehaviours(SceneObject obj)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour) behaviour.SyncLifecycle();
    }

    static List<SceneObject> RentList() => spareLists is { Count: > 0 } ? spareLists.Pop() : [];

    static void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        (spareLists ??= new()).Push(list);
    }
}
