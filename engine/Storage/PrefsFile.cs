using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Json;

namespace Engine.Storage;

/// <summary>
/// The preferences file: one JSON object whose members are the keys, each holding a one-member object
/// that names the value's kind, for example {"Coins":{"int":5},"SavedTime":{"float":"12.5"}}. A float is
/// kept as its own shortest text, which reads back to the very same float, NaN, infinities and -0 included.
/// </summary>
static class PrefsFile
{
    const string IntTag = "int", FloatTag = "float", StringTag = "string";

    /// <summary>The stored values, or none when the file does not exist; throws <see cref="InvalidDataException"/> when it is damaged.</summary>
    public static Dictionary<string, PrefValue> Read(string path)
    {
        if (!File.Exists(path)) return new();
        var text = File.ReadAllText(path, Encoding.UTF8);
        object? root;
        try { root = JsonValue.Parse(text); }
        catch (JsonException e) { throw new InvalidDataException(e.Message, e); }
        if (root is not Dictionary<string, object?> members)
            throw new InvalidDataException("The file does not hold a JSON object.");

        var values = new Dictionary<string, PrefValue>(members.Count);
        foreach (var (key, member) in members)
            values[key] = ReadValue(key, member);
        return values;
    }

    public static void Write(string path, Dictionary<string, PrefValue> values)
    {
        var members = new Dictionary<string, object?>(values.Count);
        foreach (var (key, value) in values)
            members[key] = new Dictionary<string, object?>(1) { [TagOf(value.Kind)] = StoredForm(value) };
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(JsonValue.Write(members)));
    }

    /// <summary>Moves a file that could not be read out of the way, keeping it for recovery; returns its new path.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int attempt = 2; File.Exists(aside); attempt++)
            aside = $"{path}.damaged-{stamp}-{attempt}";
        File.Move(path, aside);
        return aside;
    }

    static PrefValue ReadValue(string key, object? member)
    {
        if (member is not Dictionary<string, object?> { Count: 1 } tagged)
            throw Damaged(key, "is not a one-member object naming its kind");
        var (tag, stored) = tagged.First();
        return (tag, stored) switch
        {
            (IntTag, long whole) when whole is >= int.MinValue and <= int.MaxValue => PrefValue.Of((int)whole),
            (FloatTag, string text) when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) => PrefValue.Of(number),
            (StringTag, string text) => PrefValue.Of(text),
            _ => throw Damaged(key, $"holds an unreadable \"{tag}\" value"),
        };
    }

    static string TagOf(PrefKind kind) => kind switch
    {
        PrefKind.Int => IntTag,
        PrefKind.Float => FloatTag,
        _ => StringTag,
    };

    static object? StoredForm(PrefValue value) => value.Kind switch
    {
        PrefKind.Int => value.Int,
        PrefKind.Float => value.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => value.Text,
    };

    static InvalidDataException Damaged(string key, string problem) => new($"The entry \"{key}\" {problem}.");
}
