namespace Engine;

/// <summary>
/// Tears objects and components down. An object's subtree is first deactivated (OnDisable of every
/// enabled behaviour, parent before children), then every behaviour that woke gets OnDestroy in the
/// same order, and only then is the subtree marked destroyed and removed from its parent.
/// </summary>
internal static class Destruction
{
    public static void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed || root.isBeingDestroyed) return;
        var subtree = new List<SceneObject>();
        CollectSubtree(root, subtree);
        foreach (var obj in subtree) obj.isBeingDestroyed = true;

        Activation.Refresh(root);
        foreach (var obj in subtree)
            foreach (var component in obj.components.ToArray())
                if (component is Behaviour { isBeingDestroyed: false } behaviour)
                {
                    behaviour.isBeingDestroyed = true;
                    Retire(behaviour);
                }

        root.transform.Detach();
        foreach (var obj in subtree)
        {
            foreach (var component in obj.components) component.FinishDestroy();
            obj.FinishDestroy();
        }
    }

    public static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.isBeingDestroyed) return;
        component.isBeingDestroyed = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour.hookEnabled) behaviour.Disable();
            Retire(behaviour);
        }
        component.gameObject.components.Remove(component);
        component.FinishDestroy();
    }

    /// <summary>The last steps for a behaviour that is no longer enabled: its routines end and, if it woke, OnDestroy runs.</summary>
    static void Retire(Behaviour behaviour)
    {
        behaviour.StopAllCoroutines();
        if (behaviour.awoken) behaviour.Invoke(BehaviourHook.OnDestroy);
    }

    static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.transform.children)
            CollectSubtree(child.gameObject, into);
    }
}
