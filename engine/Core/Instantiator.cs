using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies an object tree: every object with its name, tag, layer, active flag and local pose, every
/// component with its enabled flag and authored fields. A reference to an object or component of
/// the copied tree is re-pointed to its copy; any other reference (an outside object, an asset) is
/// kept. Arrays, lists and plain classes are duplicated, and one shared among several fields stays
/// shared among the copies. The copy is detached: nothing in it wakes until it is integrated.
/// </summary>
internal sealed class Instantiator
{
    readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, object> containerCopies = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component source, Component copy)> componentPairs = [];

    public static SceneObject Copy(SceneObject original)
    {
        if (original.IsDestroyed || original.isBeingDestroyed)
            throw new ArgumentException($"cannot instantiate '{original.name}': it is destroyed", nameof(original));
        var instantiator = new Instantiator();
        var copy = instantiator.CopyTree(original);
        foreach (var (source, target) in instantiator.componentPairs)
            instantiator.CopyFields(source, target, source.GetType());
        return copy;
    }

    /// <summary>A copy of a plain record by its authored fields; references to engine objects are kept.</summary>
    public static T CopyRecord<T>(T source) where T : class
    {
        var type = source.GetType();
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        new Instantiator().CopyFields(source, copy, type);
        return (T)copy;
    }

    SceneObject CopyTree(SceneObject source)
    {
        var copy = SceneObject.CreateDetached(source.name, source.transform.GetType());
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActive(source.activeSelf);
        copies[source] = copy;
        Pair(source.transform, copy.transform);
        copy.transform.CopyLocalPoseFrom(source.transform);
        foreach (var component in source.components.Skip(1))
        {
            var target = copy.AddComponent(component.GetType());
            if (component is Behaviour behaviour) ((Behaviour)target).CopyEnabledFrom(behaviour);
            Pair(component, target);
        }
        foreach (var child in source.transform.children)
            CopyTree(child.gameObject).transform.AttachTo(copy.transform, null);
        return copy;
    }

    void Pair(Component source, Component copy)
    {
        copies[source] = copy;
        componentPairs.Add((source, copy));
    }

    void CopyFields(object source, object target, Type type)
    {
        foreach (var field in AuthoredFields.Of(type))
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType));
    }

    /// <summary>A copy of <paramref name="value"/>, read from a field or element declared as <paramref name="declared"/>.</summary>
    object? CopyValue(object? value, Type declared)
    {
        if (value is null) return null;
        if (value is EngineObject reference) return copies.GetValueOrDefault(reference, reference);
        var type = value.GetType();
        if (type.IsValueType)
        {
            // Reading a struct field boxes a fresh copy; a struct held in an interface-typed slot comes
            // back as the source's own box, which the copy must not share.
            if (!declared.IsValueType) value = RuntimeHelpers.GetObjectValue(value)!;
            // Only the struct's fields that hold references need work.
            if (AuthoredFields.NeedsDeepCopy(type)) CopyFields(value, value, type);
            return value;
        }
        if (!AuthoredFields.NeedsDeepCopy(type)) return value;
        if (containerCopies.TryGetValue(value, out var done)) return done;
        return AuthoredFields.KindOf(type) switch
        {
            AuthoredKind.Array => CopyArray((Array)value),
            AuthoredKind.List => CopyList((IList)value, type),
            AuthoredKind.Class => CopyClass(value, type),
            _ => value,
        };
    }

    Array CopyArray(Array source)
    {
        var element = source.GetType().GetElementType()!;
        var copy = Array.CreateInstance(element, source.Length);
        containerCopies[source] = copy;
        for (int i = 0; i < source.Length; i++) copy.SetValue(CopyValue(source.GetValue(i), element), i);
        return copy;
    }

    IList CopyList(IList source, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type, source.Count)!;
        containerCopies[source] = copy;
        var element = AuthoredFields.ElementType(type)!;
        foreach (var item in source) copy.Add(CopyValue(item, element));
        return copy;
    }

    object CopyClass(object source, Type type)
    {
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        containerCopies[source] = copy;
        CopyFields(source, copy, type);
        return copy;
    }
}
