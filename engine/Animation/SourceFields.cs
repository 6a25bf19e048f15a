/*
 * Reads settings out of a parsed JSON object and turns each mistake into a SourceFormatException
 * carrying the location of the offending value. The constructor rejects non-objects and unknown
 * keys up front, so the readers afterwards only deal with absent keys and wrong types. An absent
 * key generally gives a fallback, while a present value of the wrong type throws.
 */
using System.Text.Json;
using Engine.Content.Templates;

namespace Engine.Animation;

/// <summary>Typed reads of a hand-written JSON object, each failure naming the line and what was wanted.</summary>
internal readonly struct SourceFields
{
    readonly SourceValue value;

    /// <summary>
    /// Each key read later must be listed in known, or a file that uses it is refused here.
    /// </summary>
    public SourceFields(SourceValue value, string what, params string[] known)
    {
        if (value.Kind != JsonValueKind.Object) throw Fault(value, $"{what} is written as an object {{ ... }}, not {value.KindName}");
        foreach (var (key, item) in value.Properties)
            if (!known.Contains(key)) throw Fault(item, $"{what} has no \"{key}\"; it may hold {string.Join(", ", known.Select(k => $"\"{k}\""))}");
        this.value = value;
    }

    public SourceLocation Location => value.Location;

    public SourceValue? this[string key] => value[key];

    /// <summary>
    /// Without a fallback the key is required, and the fault points at the whole object since there
    /// is no item to point at. An explicit null is a fault here, unlike in OptionalText.
    /// </summary>
    public string Text(string key, string? fallback = null)
    {
        var item = value[key];
        if (item is null) return fallback ?? throw Fault(value, $"\"{key}\" is missing");
        return item.Kind == JsonValueKind.String ? item.Text! : throw Fault(item, $"\"{key}\" is a text, not {item.KindName}");
    }

    public string? OptionalText(string key)
    {
        var item = value[key];
        if (item is null || item.Kind == JsonValueKind.Null) return null;
        return item.Kind == JsonValueKind.String ? item.Text : throw Fault(item, $"\"{key}\" is a text, not {item.KindName}");
    }

    /// <summary>
    /// The range applies to a written number only; the fallback is returned unchecked.
    /// </summary>
    public float Number(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var item = value[key];
        return item is null ? fallback : NumberOf(item, $"\"{key}\"", min, max);
    }

    public bool Flag(string key, bool fallback)
    {
        var item = value[key];
        if (item is null) return fallback;
        return item.IsBool ? item.Kind == JsonValueKind.True : throw Fault(item, $"\"{key}\" is true or false, not {item.KindName}");
    }

    public IReadOnlyList<SourceValue> List(string key)
    {
        var item = value[key];
        if (item is null) return [];
        return item.Kind == JsonValueKind.Array ? item.Items : throw Fault(item, $"\"{key}\" is a list [ ... ], not {item.KindName}");
    }

    public T Choice<T>(string key, T fallback) where T : struct, Enum
    {
        var item = value[key];
        if (item is null) return fallback;
        // TryParse also accepts digits, so IsDefined is needed to turn away a text such as "99"
        // that matches no member.
        if (item.Kind == JsonValueKind.String && Enum.TryParse<T>(item.Text, ignoreCase: false, out var choice) && Enum.IsDefined(choice)) return choice;
        throw Fault(item, $"\"{key}\" is one of {string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{n}\""))}");
    }

    public static float NumberOf(SourceValue item, string what, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!item.IsNumber) throw Fault(item, $"{what} is a number, not {item.KindName}");
        double number = item.Number;
        // Checked as a double before narrowing: 1e40 is finite as a double but beyond
        // float.MaxValue, so the default bounds refuse it instead of letting the cast give
        // infinity.
        if (!double.IsFinite(number) || number < min || number > max)
            throw Fault(item, min == float.MinValue ? $"{what} is out of range" : $"{what} is from {min} to {(max == float.MaxValue ? "any size" : max)}, not {item.NumberText}");
        return (float)number;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write throw inside ?? and ?:
    /// expressions.
    /// </summary>
    public static SourceFormatException Fault(SourceValue at, string message) => new(at.Location, message);
}
