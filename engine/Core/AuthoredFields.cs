using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>How an authored value is stored in a template and copied by instantiation.</summary>
public enum AuthoredKind
{
    /// <summary>Not authorable: dictionaries and other collections, delegates, object.</summary>
    Unsupported,
    /// <summary>Numbers, bool, char, enums and strings: copied as they are.</summary>
    Primitive,
    /// <summary>A struct: copied by value, its authored fields visited for references.</summary>
    Struct,
    /// <summary>A scene object, a component or an asset: copied as a reference (re-pointed inside a copied tree).</summary>
    ObjectReference,
    /// <summary>A one-dimensional array of an authorable element type.</summary>
    Array,
    /// <summary>A List&lt;T&gt; of an authorable element type.</summary>
    List,
    /// <summary>A plain class with a parameterless constructor: copied as a new instance with its authored fields.</summary>
    Class,
    /// <summary>
    /// An interface or an abstract class: the value is stored and copied as what its runtime type is
    /// (a template names that type with "$type").
    /// </summary>
    Polymorphic,
}

/// <summary>
/// Which fields of a type belong to its template: public instance fields unless marked
/// [NotAuthored], non-public ones only when marked [Authored]; never static or readonly
/// fields, nor fields of a type that cannot be authored. For components, the
/// engine's own base classes contribute none (their state, such as the enabled flag and the pose,
/// is handled by whoever reads the template). Base-class fields come first, each class in
/// declaration order. Everything is computed once per type.
/// </summary>
public static class AuthoredFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    static readonly ConcurrentDictionary<Type, AuthoredKind> kinds = new();
    static readonly ConcurrentDictionary<Type, bool> deepCopies = new();
    static readonly Type[] engineBases = [typeof(object), typeof(ValueType), typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform)];

    public static IReadOnlyList<FieldInfo> Of(Type type) => fields.GetOrAdd(type ?? throw new ArgumentNullException(nameof(type)), Find);

    public static AuthoredKind KindOf(Type type) => kinds.GetOrAdd(type ?? throw new ArgumentNullException(nameof(type)), Classify);

    /// <summary>The element type of an <see cref="AuthoredKind.Array"/> or <see cref="AuthoredKind.List"/> type.</summary>
    public static Type? ElementType(Type type) =>
        type.IsSZArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>Whether a copy needs more than a plain assignment: it holds references to re-point or mutable containers to duplicate.</summary>
    internal static bool NeedsDeepCopy(Type type) => deepCopies.GetOrAdd(type, t => KindOf(t) switch
    {
        AuthoredKind.Primitive or AuthoredKind.Unsupported => false,
        AuthoredKind.Struct => Of(t).Any(f => NeedsDeepCopy(f.FieldType)),
        _ => true,
    });

    static FieldInfo[] Find(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !engineBases.Contains(t); t = t.BaseType) chain.Push(t);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return chain.SelectMany(t => t.GetFields(declared).OrderBy(f => f.MetadataToken)).Where(IsAuthored).ToArray();
    }

    static bool IsAuthored(FieldInfo field)
    {
        if (field.IsInitOnly || KindOf(field.FieldType) == AuthoredKind.Unsupported) return false;
        return field.IsPublic ? !field.IsDefined(typeof(NotAuthoredAttribute)) : field.IsDefined(typeof(AuthoredAttribute));
    }

    static AuthoredKind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return AuthoredKind.Primitive;
        if (typeof(EngineObject).IsAssignableFrom(type)) return AuthoredKind.ObjectReference;
        if (type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)) return AuthoredKind.Unsupported;
        if (ElementType(type) is { } element)
            return KindOf(element) == AuthoredKind.Unsupported ? AuthoredKind.Unsupported : type.IsArray ? AuthoredKind.Array : AuthoredKind.List;
        if (type.IsValueType) return Nullable.GetUnderlyingType(type) is null ? AuthoredKind.Struct : AuthoredKind.Unsupported;
        if (type == typeof(object) || typeof(IEnumerable).IsAssignableFrom(type)) return AuthoredKind.Unsupported;
        if (type.IsInterface || type.IsAbstract) return AuthoredKind.Polymorphic;
        bool plainClass = type.IsClass &&
                          type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        return plainClass ? AuthoredKind.Class : AuthoredKind.Unsupported;
    }
}
