using System.Reflection;
using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>
/// Builds a live object tree from a template, outside every scene, so nothing in it wakes: objects,
/// their components by type name, and the components' authored fields by the one rule every type
/// shares. Unknown component types and fields and values that do not fit are reported and skipped;
/// the rest of the tree is built.
/// </summary>
public sealed class TemplateBuilder
{
    readonly Dictionary<string, EngineObject?> ids = new(StringComparer.Ordinal);
    readonly List<(Component Component, ComponentTemplate Source)> pending = [];
    readonly List<TemplateProblem> problems;

    TemplateBuilder(ObjectTemplate template, List<TemplateProblem> problems)
    {
        this.problems = problems;
        Root = Create(template, parent: null);
    }

    /// <summary>The root of the tree; its fields are set once <see cref="ApplyFields"/> ran.</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// Builds <paramref name="template"/>. <paramref name="outside"/> gives what "$template" and "$asset"
    /// references name; without it, such references are reported.
    /// </summary>
    public static SceneObject Build(ObjectTemplate template, Func<TemplateReference, object?>? outside, List<TemplateProblem> problems)
    {
        var builder = Begin(template, problems);
        builder.ApplyFields(outside);
        return builder.Root;
    }

    /// <summary>
    /// The first half of <see cref="Build"/>: every object and component exists, no field is set. A
    /// bundle keeps the root before the fields are read, so templates that point at each other resolve.
    /// </summary>
    public static TemplateBuilder Begin(ObjectTemplate template, List<TemplateProblem> problems) => new(template, problems);

    public void ApplyFields(Func<TemplateReference, object?>? outside)
    {
        var scope = new BuildScope(ids, outside);
        foreach (var (component, source) in pending)
            FieldCodec.ReadFields(component, source.Fields, scope, problems);
    }

    SceneObject Create(ObjectTemplate template, Transform? parent)
    {
        var obj = SceneObject.CreateTemplate(template.Name);
        if (parent is not null)
            obj.transform.SetParent(parent, worldPositionStays: false);
        obj.layer = template.Layer;
        if (template.Tag is not null)
            obj.tag = template.Tag;
        obj.SetActive(template.Active);
        Name(template.Id, obj);
        foreach (var component in template.Components)
            Name(component.Id, Add(obj, component));
        // After the components: one of them may replace the plain transform.
        obj.transform.localPosition = template.Position;
        obj.transform.localEulerAngles = template.Rotation;
        obj.transform.localScale = template.Scale;
        foreach (var child in template.Children)
            Create(child, obj.transform);
        return obj;
    }

    Component? Add(SceneObject obj, ComponentTemplate source)
    {
        Type? type;
        try
        {
            type = ContentTypes.Find(source.Type, typeof(Component));
        }
        catch (AmbiguousMatchException e)
        {
            return Skip(source, e.Message);
        }
        if (type is null)
            return Skip(source, $"unknown component type \"{source.Type}\"; the component is left out", TemplateProblemKind.UnknownType);
        if (type == typeof(Transform))
            return Skip(source, "every object has its Transform already; give \"position\", \"rotation\" and \"scale\" on the object");
        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return Skip(source, e.Message);
        }
        if (component is Behaviour behaviour)
            behaviour.enabled = source.Enabled;
        else if (!source.Enabled)
            problems.Add(new(source.Location, $"{type.Name} cannot be disabled; \"enabled\" is ignored"));
        pending.Add((component, source));
        return component;
    }

    Component? Skip(ComponentTemplate source, string message, TemplateProblemKind kind = TemplateProblemKind.NotApplied)
    {
        problems.Add(new(source.Location, message, kind));
        return null;
    }

    void Name(string? id, EngineObject? target)
    {
        if (id is not null)
            ids[id] = target;
    }
}
