using System.Reflection;

namespace Engine.Content.Serialization;

/// <summary>
/// The types a template may name: component types, and the concrete kinds of records written with
/// "$type". Process-wide, because the set of types is a property of the program, not of a bundle:
/// each layer registers its assembly once at start; the engine's own is always registered. A name is
/// only ever looked up among the types that fit where it is used, so a bundle can never make the
/// loader create a type of its choosing outside that.
/// </summary>
public static class ContentTypes
{
    static readonly Lock gate = new();
    static readonly List<Assembly> assemblies = [typeof(ContentTypes).Assembly];
    static readonly Dictionary<(string, Type), Type?> found = [];

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (assemblies.Contains(assembly))
                return;
            assemblies.Add(assembly);
            found.Clear();
        }
    }

    /// <summary>
    /// The one concrete, constructible type called <paramref name="name"/> that is a
    /// <paramref name="baseType"/>; null when there is none.
    /// </summary>
    /// <exception cref="AmbiguousMatchException">Two registered types of that name fit.</exception>
    public static Type? Find(string name, Type baseType)
    {
        lock (gate)
        {
            if (found.TryGetValue((name, baseType), out var known))
                return known;
            var matches = assemblies.SelectMany(ExportedTypes)
                .Where(t => t.Name == name && baseType.IsAssignableFrom(t) && IsConstructible(t))
                .ToList();
            if (matches.Count > 1)
                throw new AmbiguousMatchException($"the name '{name}' fits {string.Join(" and ", matches.Select(t => t.FullName))}");
            var type = matches.Count == 1 ? matches[0] : null;
            found[(name, baseType)] = type;
            return type;
        }
    }

    static bool IsConstructible(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters &&
        (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    static IEnumerable<Type> ExportedTypes(Assembly assembly) => assembly.GetExportedTypes();
}
