namespace Korvane.API;

// The wrapper cache: one wrapper per key for the life of the handle, made on first request whether or
// not the object has the component. Each area's wrappers add their properties in a file of their own.
public sealed partial class KorvaneObject
{
    Dictionary<Component, KorvaneComponent>? cachedComponents = [];
    readonly List<KorvaneComponent> creationOrder = [];

    public KorvaneTransform? Transform => GetComponent(Component.Transform, static owner => new KorvaneTransform(owner));

    /// <summary>The cached wrapper of <paramref name="key"/>, made by <paramref name="factory"/> the first time; nil after release or when the key holds another class.</summary>
    KorvaneComponent? GetCachedWrapper(Component key, Func<KorvaneObject, KorvaneComponent> factory)
    {
        if (cachedComponents is null) return null;
        if (!cachedComponents.TryGetValue(key, out var wrapper))
        {
            wrapper = factory(this);
            cachedComponents.Add(key, wrapper);
            creationOrder.Add(wrapper);
        }
        return wrapper;
    }

    internal T? GetComponent<T>(Component key, Func<KorvaneObject, T> factory) where T : KorvaneComponent =>
        GetCachedWrapper(key, factory) as T;

    void ReleaseWrappers()
    {
        // Released in creation order; a wrapper whose release ran to the end leaves the list, so a
        // release interrupted by a failing "Clean" starts again at the one that failed.
        while (creationOrder.Count > 0)
        {
            creationOrder[0].Dispose();
            creationOrder.RemoveAt(0);
        }
        cachedComponents?.Clear();
        cachedComponents = null;
    }
}
