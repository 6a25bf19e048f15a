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
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SearchInChildren<T>(null, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        SearchInChildren(results, includeInactive);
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

    /// <summary>
    /// Walks this object and its descendants, parent before children: with <paramref name="all"/>
    /// every match is added to it; without, the first match is returned.
    /// </summary>
    internal T? SearchInChildren<T>(List<T>? all, bool includeInactive) where T : class
    {
        if (!includeInactive && !CountsAsActive) return null;
        foreach (var component in components)
            if (component is T match)
            {
                if (all is null) return match;
                all.Add(match);
            }
        foreach (var child in transform.children)
            if (child.gameObject.SearchInChildren(all, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the current scene.</summary>
    public static T? FindObjectOfType<T>() where T : class => CurrentScene().SearchActive<T>(null);

    /// <summary>Every component of type <typeparamref name="T"/> on an active object of the current scene, in scene order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        CurrentScene().SearchActive(results);
        return results.ToArray();
    }
}
