namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component; on an object active in the hierarchy its Awake and OnEnable run before this
    /// returns. Adding a more specific transform type replaces the plain transform in place.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        if (IsDestroyed || isBeingDestroyed)
            throw new InvalidOperationException($"cannot add {type.Name} to '{name}': the object is destroyed");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (transform.GetType() != typeof(Transform) || type == typeof(Transform))
                throw new InvalidOperationException($"'{name}' already has a {transform.GetType().Name}");
            return ReplaceTransform(type);
        }
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour) behaviour.SyncLifecycle();
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (a class, a base class or an interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match) return match;
        return null;
    }

    public T[] GetComponents<T>() where T : class => components.OfType<T>().ToArray();

    /// <summary>The first match on this object or its descendants, depth first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>(1);
        CollectInChildren(results, includeInactive, firstOnly: true);
        return results.Count > 0 ? results[0] : null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive, firstOnly: false);
        return results.ToArray();
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.CountsAsActive)
                if (t.gameObject.GetComponent<T>() is { } match) return match;
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive, bool firstOnly) where T : class
    {
        if (!includeInactive && !CountsAsActive) return;
        foreach (var component in components)
            if (component is T match)
            {
                results.Add(match);
                if (firstOnly) return;
            }
        foreach (var child in transform.children)
        {
            child.gameObject.CollectInChildren(results, includeInactive, firstOnly);
            if (firstOnly && results.Count > 0) return;
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the current scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        var results = new List<T>(1);
        CurrentScene().CollectActive(results, firstOnly: true);
        return results.Count > 0 ? results[0] : null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on an active object of the current scene, in scene order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        CurrentScene().CollectActive(results, firstOnly: false);
        return results.ToArray();
    }
}
