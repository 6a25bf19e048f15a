/*
 * Turns JSON text, or an already parsed SourceValue, into an ObjectTemplate tree and throws
 * SourceFormatException at the first fault. Read parses and passes on to ReadTree, which works in
 * two passes: ReadObject and ReadComponent build the tree while ReadId collects ids in one shared
 * dictionary, then the references found by TemplateReferences are looked up in it. The small
 * helpers check one value each and word the message. Component type names and field values are not
 * matched against component classes here.
 */
using System.Text.Json;

namespace Engine.Content.Templates;

/// <summary>
/// Reads an object template from JSON and checks it: every key known, every value of the right kind,
/// ids unique within the tree, every in-tree reference pointing at one of them. The first fault
/// stops the reading with its file and line.
/// </summary>
/// <remarks>
/// An object:
/// <code>
/// { "id": "cube", "name": "Cube", "active": true, "layer": 0, "tag": "Player",
///   "position": [0, 1, 0], "rotation": [0, 45, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "Light", "id": "cubeLight", "enabled": true, "fields": { "color": [1, 0, 0, 1] } } ],
///   "children": [ ... ] }
/// </code>
/// Only "name" is required.
/// </remarks>
public static class TemplateReader
{
    /// <summary>
    /// CheckKeys refuses whatever is not listed, so a new key must be added here as well as read in
    /// ReadObject. The order is the one the error message shows.
    /// </summary>
    static readonly string[] objectKeys = ["id", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    static readonly string[] componentKeys = ["type", "id", "enabled", "fields"];

    /// <exception cref="SourceFormatException">The text is not a valid template.</exception>
    public static ObjectTemplate Read(string json, string file) => ReadTree(SourceJson.Parse(json, file));

    /// <summary>Reads a whole tree whose root is <paramref name="root"/> and checks its ids and references.</summary>
    public static ObjectTemplate ReadTree(SourceValue root)
    {
        // Objects and components share this one dictionary, so a component cannot reuse an
        // object's id. The stored location lets a duplicate name the line of the first use.
        var ids = new Dictionary<string, SourceLocation>(StringComparer.Ordinal);
        var template = ReadObject(root, ids);
        // Runs only once the whole tree is read, because a reference may point at an id written
        // further down. The enumeration is lazy and also throws for a malformed reference, such as
        // an unknown key starting with '$'. The other reference kinds name things outside the tree
        // and are not looked up.
        foreach (var (reference, at) in TemplateReferences.In(template))
            if (reference.Kind == ReferenceKind.InTree && !ids.ContainsKey(reference.Target))
                throw new SourceFormatException(at, $"\"$ref\" points at \"{reference.Target}\", which is no id in this template");
        return template;
    }

    static ObjectTemplate ReadObject(SourceValue value, Dictionary<string, SourceLocation> ids)
    {
        RequireKind(value, JsonValueKind.Object, "an object");
        CheckKeys(value, objectKeys, "object");
        var template = new ObjectTemplate
        {
            Location = value.Location,
            Id = ReadId(value, ids),
            Name = RequireText(value, "name"),
        };
        // A missing key gives a C# null here and leaves the template's default in place. A JSON
        // null is a SourceValue of its own, so "active": null reaches ReadBool and is refused.
        if (value["active"] is { } active)
            template.Active = ReadBool(active, "active");
        // Both bounds are inclusive, hence the - 1: the highest layer accepted is one below
        // LayerCount.
        if (value["layer"] is { } layer)
            template.Layer = ReadInt(layer, "layer", 0, SceneObject.LayerCount - 1);
        if (value["tag"] is { } tag)
            template.Tag = ReadText(tag, "tag");
        if (value["position"] is { } position)
            template.Position = ReadVector(position, "position");
        if (value["rotation"] is { } rotation)
            template.Rotation = ReadVector(rotation, "rotation");
        if (value["scale"] is { } scale)
            template.Scale = ReadVector(scale, "scale");
        if (value["components"] is { } components)
            foreach (var item in RequireList(components, "components"))
                template.Components.Add(ReadComponent(item, ids));
        if (value["children"] is { } children)
            foreach (var item in RequireList(children, "children"))
                template.Children.Add(ReadObject(item, ids));
        return template;
    }

    static ComponentTemplate ReadComponent(SourceValue value, Dictionary<string, SourceLocation> ids)
    {
        RequireKind(value, JsonValueKind.Object, "a component object");
        CheckKeys(value, componentKeys, "component");
        var component = new ComponentTemplate
        {
            Location = value.Location,
            Type = RequireText(value, "type"),
            Id = ReadId(value, ids),
        };
        if (value["enabled"] is { } enabled)
            component.Enabled = ReadBool(enabled, "enabled");
        if (value["fields"] is { } fields)
        {
            RequireKind(fields, JsonValueKind.Object, "an object of field names and values");
            // Field values are carried over as parsed, with their locations, so a later problem
            // with one can still name its line.
            component.Fields.AddRange(fields.Properties);
        }
        return component;
    }

    static string? ReadId(SourceValue owner, Dictionary<string, SourceLocation> ids)
    {
        // No id is fine and gives null; an id that is present must be non-empty and new to the
        // tree.
        if (owner["id"] is not { } value)
            return null;
        string id = ReadText(value, "id");
        if (id.Length == 0)
            throw new SourceFormatException(value.Location, "\"id\" must not be empty");
        if (ids.TryGetValue(id, out var first))
            throw new SourceFormatException(value.Location, $"the id \"{id}\" is already used at line {first.Line}");
        ids.Add(id, value.Location);
        return id;
    }

    static void CheckKeys(SourceValue value, string[] known, string what)
    {
        // The comparison is case-sensitive, so "Name" is refused where "name" is known. The
        // location reported is that of the key's value.
        foreach (var (key, item) in value.Properties)
            if (!known.Contains(key))
                throw new SourceFormatException(item.Location, $"unknown {what} key \"{key}\"; known keys: {string.Join(", ", known)}");
    }

    static void RequireKind(SourceValue value, JsonValueKind kind, string expected)
    {
        if (value.Kind != kind)
            throw new SourceFormatException(value.Location, $"expected {expected}, found {value.KindName}");
    }

    /// <summary>
    /// A missing key is reported at the owner, since there is no value to point at. An empty text
    /// passes.
    /// </summary>
    static string RequireText(SourceValue owner, string key) =>
        owner[key] is { } value ? ReadText(value, key) : throw new SourceFormatException(owner.Location, $"\"{key}\" is missing");

    static IReadOnlyList<SourceValue> RequireList(SourceValue value, string key)
    {
        if (value.Kind != JsonValueKind.Array)
            throw new SourceFormatException(value.Location, $"\"{key}\" must be a list, found {value.KindName}");
        return value.Items;
    }

    static string ReadText(SourceValue value, string key) => value.Kind == JsonValueKind.String
        ? value.Text!
        : throw new SourceFormatException(value.Location, $"\"{key}\" must be a text, found {value.KindName}");

    static bool ReadBool(SourceValue value, string key) => value.IsBool
        ? value.Kind == JsonValueKind.True
        : throw new SourceFormatException(value.Location, $"\"{key}\" must be true or false, found {value.KindName}");

    static int ReadInt(SourceValue value, string key, int min, int max)
    {
        // Parsing the text as written, not the double, refuses 3.0 and 1e1 although both are whole
        // in value; a number too large for int fails the same way.
        if (value.IsNumber && int.TryParse(value.NumberText, out int number) && number >= min && number <= max)
            return number;
        throw new SourceFormatException(value.Location, $"\"{key}\" must be a whole number from {min} to {max}");
    }

    static Vector3 ReadVector(SourceValue value, string key)
    {
        if (value.Kind == JsonValueKind.Array && value.Items.Count == 3 && value.Items.All(i => i.IsNumber))
        {
            var (x, y, z) = ((float)value.Items[0].Number, (float)value.Items[1].Number, (float)value.Items[2].Number);
            // Checked after the narrowing to float, because a number can be finite as a double and
            // still overflow: 1e39 becomes infinity and ends in the error below.
            if (float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z))
                return new Vector3(x, y, z);
        }
        throw new SourceFormatException(value.Location, $"\"{key}\" must be a list of 3 numbers");
    }
}
