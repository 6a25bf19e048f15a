using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// JSON for plain records whose public fields are the keys (see <see cref="RecordJsonOptions"/>).
/// Failures throw <see cref="JsonException"/> (bad text) or <see cref="NotSupportedException"/> (a type the
/// serializer cannot handle), with the serializer's message.
/// </summary>
public static class Json
{
    public static string ToJson(object? value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), pretty ? RecordJsonOptions.Indented : RecordJsonOptions.Compact);

    public static T? FromJson<T>(string text) =>
        JsonSerializer.Deserialize<T>(text ?? throw new ArgumentNullException(nameof(text)), RecordJsonOptions.Compact);

    /// <summary>
    /// Sets the fields of <paramref name="target"/> that the text names and leaves the others as they are.
    /// Every value is read before any is set, so text that fails part-way leaves the target untouched.
    /// </summary>
    public static void FromJsonOverwrite<T>(string text, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(target);
        var info = RecordJsonOptions.Compact.GetTypeInfo(target.GetType());
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object to overwrite a {target.GetType().Name}, got {document.RootElement.ValueKind}.");

        var assignments = new List<(JsonPropertyInfo Field, object? Value)>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var field = FindField(info, member.Name);
            if (field?.Set is null) continue;
            assignments.Add((field, member.Value.Deserialize(field.PropertyType, RecordJsonOptions.Compact)));
        }
        foreach (var (field, value) in assignments)
            field.Set!(target, value);
    }

    static JsonPropertyInfo? FindField(JsonTypeInfo info, string name)
    {
        foreach (var field in info.Properties)
            if (field.Name == name) return field;
        return null;
    }
}
