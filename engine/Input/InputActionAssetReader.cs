/*
 * Turns the JSON text of an input asset into an InputActionAsset with its maps, actions and
 * control schemes. Read parses the text and walks the root object; ReadMap reads a map's bindings
 * first, hands each action those that name it, and has Resolve fold them into plain bindings and
 * composites. Text, Flag and Array fetch the members for all the other methods and turn a value of
 * the wrong kind into a FormatException. No state is kept between calls, and a failure at any
 * depth leaves the caller without an asset.
 */
using System.Text.Json;

namespace Engine.Input;

/// <summary>
/// Builds an <see cref="InputActionAsset"/> from the asset format: "name", "maps" (each with "name", "id",
/// "actions" and "bindings") and "controlSchemes". Missing texts read as "", missing lists as empty;
/// anything malformed (a binding of an unknown action, a composite part without its head, an unknown
/// interaction) is a <see cref="FormatException"/> that says where.
/// </summary>
static class InputActionAssetReader
{
    public static InputActionAsset Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Rethrown as a FormatException so callers handle one type for bad syntax and bad
            // content alike; the parser's exception stays available as the inner one.
            throw new FormatException($"The input actions are not valid JSON: {e.Message}", e);
        }
        // Elements read from the document's memory and stop working once it is disposed.
        // Everything taken from them must be copied into strings, flags and filled lists inside
        // this block, which is why the queries below end in ToList or ToArray.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The input actions must be a JSON object.");
            var asset = new InputActionAsset(Text(root, "name"));
            foreach (var map in Array(root, "maps", "the asset")) asset.Add(ReadMap(asset, map));
            foreach (var scheme in Array(root, "controlSchemes", "the asset")) asset.Add(ReadScheme(scheme));
            return asset;
        }
    }

    static InputActionMap ReadMap(InputActionAsset asset, JsonElement element)
    {
        var map = new InputActionMap(asset, Text(element, "name"), Text(element, "id"));
        string where = $"map \"{map.name}\"";
        // Read before the actions, since each action is constructed with its bindings already
        // picked out and resolved.
        var bindings = Array(element, "bindings", where).Select(ReadBinding).ToList();
        foreach (var action in Array(element, "actions", where))
        {
            string name = Text(action, "name");
            // An empty name would also match every binding whose "action" is missing, because Text
            // reads that as "".
            if (name.Length == 0) throw new FormatException($"{where}: an action has no name");
            // Filtering keeps the listed order, which Resolve needs to tell which parts belong to
            // which head. Bindings of other actions lying between a head and its parts drop out
            // here and do not separate them.
            var own = bindings.Where(binding => string.Equals(binding.action, name, StringComparison.OrdinalIgnoreCase)).ToList();
            string actionWhere = $"{where}, action \"{name}\"";
            map.Add(new InputAction(map, name, ActionType(Text(action, "type"), actionWhere), Text(action, "id"),
                Text(action, "expectedControlType"), Text(action, "processors"), Text(action, "interactions"),
                Flag(action, "initialStateCheck"), own, Resolve(own, actionWhere)));
        }
        // Runs after the loop above because FindAction only sees actions already added to the map.
        // Composite parts skip the check, but are still added, so the map's list keeps the asset's
        // full order.
        foreach (var binding in bindings)
        {
            if (!binding.isPartOfComposite && map.FindAction(binding.action) is null)
                throw new FormatException($"{where}: a binding of \"{binding.path}\" names the unknown action \"{binding.action}\"");
            map.AddBinding(binding);
        }
        return map;
    }

    /// <summary>
    /// Groups one action's bindings in a single pass. For example, a head, its parts "up" and
    /// "down", then a plain binding give two results: a composite of two parts and a plain one.
    /// </summary>
    static ResolvedBinding[] Resolve(List<InputBinding> bindings, string where)
    {
        var resolved = new List<ResolvedBinding>();
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            // The loop below consumes the parts that directly follow a head, so a part met here
            // comes first in the list or after a plain binding.
            if (binding.isPartOfComposite) throw new FormatException($"{where}: the composite part \"{binding.name}\" has no composite before it");
            if (!binding.isComposite)
            {
                resolved.Add(ResolvedBinding.Plain(binding, where));
                continue;
            }
            var parts = new List<InputBinding>();
            while (i + 1 < bindings.Count && bindings[i + 1].isPartOfComposite) parts.Add(bindings[++i]);
            // The inner loop has moved i to the last part taken, so the outer loop goes on with
            // the binding after it. A head without parts arrives here with an empty list.
            resolved.Add(ResolvedBinding.Composite(binding, parts, $"{where}, composite \"{binding.name}\""));
        }
        return [.. resolved];
    }

    static InputBinding ReadBinding(JsonElement element) => new(
        Text(element, "name"), Text(element, "id"), Text(element, "path"), Text(element, "interactions"),
        Text(element, "processors"), Text(element, "groups"), Text(element, "action"),
        Flag(element, "isComposite"), Flag(element, "isPartOfComposite"));

    static InputControlScheme ReadScheme(JsonElement element)
    {
        string name = Text(element, "name");
        var devices = Array(element, "devices", $"control scheme \"{name}\"")
            .Select(device => new DeviceRequirement(Text(device, "devicePath"), Flag(device, "isOptional"), Flag(device, "isOR")))
            .ToArray();
        return new InputControlScheme(name, Text(element, "bindingGroup"), devices);
    }

    /// <summary>
    /// Matching is case-sensitive: "button" is refused, while a missing type counts as Value.
    /// </summary>
    static InputActionType ActionType(string text, string where) => text switch
    {
        "" or "Value" => InputActionType.Value,
        "Button" => InputActionType.Button,
        "PassThrough" => InputActionType.PassThrough,
        _ => throw new FormatException($"{where}: unknown action type \"{text}\""),
    };

    static string Text(JsonElement element, string member)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on anything but an
        // object, which would escape as a different exception type than the rest of the reader
        // uses.
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object holding \"{member}\"");
        if (!element.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"\"{member}\" must be a text");
    }

    /// <summary>
    /// Does not check that the element is an object, so call Text on the same element first, as the
    /// callers here do through the order of their arguments. A missing or null member is false; the
    /// text "true" is refused.
    /// </summary>
    static bool Flag(JsonElement element, string member)
    {
        if (!element.TryGetProperty(member, out var value)) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null => false,
            _ => throw new FormatException($"\"{member}\" must be true or false"),
        };
    }

    /// <summary>
    /// Copies the elements into an array, so a member of the wrong kind is reported at the call and
    /// not when the result is enumerated. Missing and null both give an empty list.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement element, string member, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
        if (!element.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return [];
        return value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray().ToArray()
            : throw new FormatException($"{where}: \"{member}\" must be a list");
    }
}
