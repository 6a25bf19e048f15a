using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>
/// Writes a live object tree back as a template: what <see cref="TemplateBuilder"/> reads. Only
/// referenced objects and components get ids. A field that cannot be written (a reference to
/// something outside the tree that <c>outside</c> cannot name) is reported and left out.
/// </summary>
public static class TemplateCapture
{
    public static ObjectTemplate Capture(SceneObject root, Func<object, TemplateReference?>? outside, List<TemplateProblem> problems)
    {
        var nodes = new Dictionary<EngineObject, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Live, ComponentTemplate Node, string Path)>();
        var template = Describe(root, root.name, nodes, components);
        var scope = new CaptureScope(nodes, outside);
        foreach (var (live, node, path) in components)
            node.Fields.AddRange(FieldCodec.WriteFields(live, scope, problems, new SourceLocation(path, 0, 0)));
        return template;
    }

    static ObjectTemplate Describe(SceneObject obj, string path, Dictionary<EngineObject, object> nodes,
        List<(Component, ComponentTemplate, string)> components)
    {
        var transform = obj.transform;
        var template = new ObjectTemplate
        {
            Name = obj.name,
            Active = obj.activeSelf,
            Layer = obj.layer,
            Tag = obj.tag == SceneObject.DefaultTag ? null : obj.tag,
            Position = transform.localPosition,
            Rotation = transform.localEulerAngles,
            Scale = transform.localScale,
        };
        nodes[obj] = template;
        foreach (var component in obj.GetComponents<Component>())
        {
            // The plain transform is the object's pose; a more specific one is written as the component it is.
            if (component.GetType() == typeof(Transform))
            {
                nodes[component] = template;
                continue;
            }
            var node = new ComponentTemplate { Type = component.GetType().Name, Enabled = component is not Behaviour b || b.enabled };
            nodes[component] = node;
            template.Components.Add(node);
            components.Add((component, node, path));
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            template.Children.Add(Describe(child, $"{path}/{child.name}", nodes, components));
        }
        return template;
    }
}
