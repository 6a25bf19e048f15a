using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>
/// References while a live tree is written: an object or component of the tree gets an id the first
/// time something points at it, made from its name; a built-in asset by its name; anything else is
/// named by the caller, if it can.
/// </summary>
sealed class CaptureScope(Dictionary<EngineObject, object> nodes, Func<object, TemplateReference?>? outside) : IReferenceScope
{
    readonly HashSet<string> usedIds = new(StringComparer.Ordinal);

    public object? Resolve(TemplateReference reference, Type fieldType, SourceLocation at) =>
        throw new InvalidOperationException("a capture reads no references");

    public TemplateReference? Name(object value)
    {
        if (value is EngineObject engineObject && nodes.TryGetValue(engineObject, out var node))
            return new TemplateReference(ReferenceKind.InTree, IdOf(engineObject, node));
        if (BuiltinAssets.NameOf(value) is { } builtin)
            return new TemplateReference(ReferenceKind.Builtin, builtin);
        // A mesh field filled from a glTF model holds the model's mesh; the model is the asset to name.
        return outside?.Invoke(value) ?? (Rendering.Model.Holding(value as Rendering.Mesh) is { } model ? outside?.Invoke(model) : null);
    }

    string IdOf(EngineObject target, object node)
    {
        switch (node)
        {
            case ObjectTemplate obj:
                return obj.Id ??= Unique(obj.Name);
            case ComponentTemplate component:
                return component.Id ??= Unique($"{((Component)target).gameObject.name}.{component.Type}");
            default:
                throw new ArgumentException("not a template node", nameof(node));
        }
    }

    string Unique(string wanted)
    {
        string id = wanted.Length > 0 ? wanted : "object";
        for (int n = 2; !usedIds.Add(id); n++)
            id = $"{wanted}-{n}";
        return id;
    }
}
