using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content.Serialization;

/// <summary>What a template calls an authored field: its own name, or the one <see cref="TemplateNameAttribute"/> gives.</summary>
static class TemplateFieldNames
{
    static readonly ConcurrentDictionary<FieldInfo, string[]> names = new();

    /// <summary>The name a template is written with.</summary>
    public static string Of(FieldInfo field) => All(field)[0];

    public static bool Matches(FieldInfo field, string name) => All(field).Contains(name, StringComparer.Ordinal);

    static string[] All(FieldInfo field) => names.GetOrAdd(field, f =>
        f.GetCustomAttribute<TemplateNameAttribute>() is { } given ? [given.Name, .. given.AlsoRead] : [f.Name]);
}
