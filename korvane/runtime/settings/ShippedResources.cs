using Engine;

namespace Korvane.Runtime;

/// <summary>
/// The resources shipped with the app, looked up by name. Each name has a factory that makes the resource
/// when it is loaded; a template's factory builds a new object in the current scene, so loading a template
/// is instantiating it. The table starts with <see cref="ShippedResourceTable"/>; tests and hosts may
/// replace an entry.
/// </summary>
public static class ShippedResources
{
    static readonly Dictionary<string, Func<object>> factories = ShippedResourceTable.Create();

    static ShippedResources() => ProcessState.Register(typeof(ShippedResources), Reset);

    /// <summary>Makes the named resource available, replacing what was registered under that name.</summary>
    public static void Register(string name, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        factories[name] = factory;
    }

    public static bool Contains(string name) => factories.ContainsKey(name);

    /// <summary>Back to what the app ships, undoing every <see cref="Register"/>.</summary>
    static void Reset()
    {
        factories.Clear();
        foreach (var (name, factory) in ShippedResourceTable.Create())
            factories.Add(name, factory);
    }

    /// <summary>Makes the named resource; a name that is not shipped, or a resource of another type, is an error.</summary>
    public static T Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!factories.TryGetValue(name, out var factory))
            throw new MissingResourceException(name);
        return factory() as T
            ?? throw new InvalidCastException($"The shipped resource \"{name}\" is not a {typeof(T).Name}.");
    }
}

/// <summary>A resource the app was asked for is not among those it ships.</summary>
public sealed class MissingResourceException(string name)
    : Exception($"The app ships no resource named \"{name}\".")
{
    public string ResourceName { get; } = name;
}
