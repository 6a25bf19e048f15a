/*
 * Turns an object template into a SourceValue tree, which SourceJsonWriter then renders as text.
 * ToSource calls itself for each child, so one call covers the whole subtree, and a private
 * overload handles components. Properties are added in a fixed order, and optional ones are
 * skipped when null, empty or at their default, so the defaults tested here must match what a
 * reader assumes for a missing property.
 */
namespace Engine.Content.Templates;

/// <summary>Writes an object template as the JSON <see cref="TemplateReader"/> reads, leaving out values at their defaults.</summary>
public static class TemplateWriter
{
    public static string Write(ObjectTemplate template) => SourceJsonWriter.Write(ToSource(template));

    public static SourceValue ToSource(ObjectTemplate template)
    {
        var properties = new List<KeyValuePair<string, SourceValue>>();
        if (template.Id is not null)
            properties.Add(new("id", SourceValue.String(template.Id)));
        properties.Add(new("name", SourceValue.String(template.Name)));
        if (!template.Active)
            properties.Add(new("active", SourceValue.Bool(false)));
        if (template.Layer != 0)
            properties.Add(new("layer", SourceValue.FromInteger(template.Layer)));
        if (template.Tag is not null)
            properties.Add(new("tag", SourceValue.String(template.Tag)));
        if (!template.Position.Equals(Vector3.zero))
            properties.Add(new("position", Vector(template.Position)));
        if (!template.Rotation.Equals(Vector3.zero))
            properties.Add(new("rotation", Vector(template.Rotation)));
        // The default scale is one, not zero: (1, 1, 1) is left out, while (0, 0, 0) is written.
        if (!template.Scale.Equals(Vector3.one))
            properties.Add(new("scale", Vector(template.Scale)));
        if (template.Components.Count > 0)
            properties.Add(new("components", SourceValue.Array([.. template.Components.Select(ToSource)])));
        if (template.Children.Count > 0)
            properties.Add(new("children", SourceValue.Array([.. template.Children.Select(ToSource)])));
        return SourceValue.Object(properties);
    }

    static SourceValue ToSource(ComponentTemplate component)
    {
        var properties = new List<KeyValuePair<string, SourceValue>> { new("type", SourceValue.String(component.Type)) };
        if (component.Id is not null)
            properties.Add(new("id", SourceValue.String(component.Id)));
        if (!component.Enabled)
            properties.Add(new("enabled", SourceValue.Bool(false)));
        // Only an empty set is dropped: a field that is present is written even if its value
        // equals the default.
        if (component.Fields.Count > 0)
            properties.Add(new("fields", SourceValue.Object(component.Fields)));
        return SourceValue.Object(properties);
    }

    static SourceValue Vector(Vector3 v) => SourceValue.Array([SourceValue.FromFloat(v.x), SourceValue.FromFloat(v.y), SourceValue.FromFloat(v.z)]);
}
