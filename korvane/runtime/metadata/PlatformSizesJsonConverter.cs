/*
 * Converts the size dictionary to and from an object that wraps a list of pairs. Read walks the
 * outer object and hands the list to ReadPairs, which fills the dictionary it is given; Write
 * streams the same shape back. A wrong start token, an incomplete pair or a repeated platform
 * throws JsonException, the kind the metadata fetch catches.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvane;

/// <summary>
/// Reads and writes the size table of "info.json" in its published form:
/// <c>{"_serializedList":[{"Key":1,"Value":1048576}, ...]}</c>, the key being the platform's number.
/// </summary>
sealed class PlatformSizesJsonConverter : JsonConverter<Dictionary<Platforms, long>>
{
    const string ListKey = "_serializedList";

    // A null table reads as an empty one, so the record's size queries never meet a missing map.
    public override bool HandleNull => true;

    public override Dictionary<Platforms, long> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var sizes = new Dictionary<Platforms, long>();
        if (reader.TokenType == JsonTokenType.Null)
            return sizes;
        Expect(ref reader, JsonTokenType.StartObject, "the size table");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isList = reader.ValueTextEquals(ListKey);
            // Steps from the name to its value. Both branches must stop on that value's last
            // token, so that the loop's next Read finds another name or the closing brace.
            reader.Read();
            if (isList)
                ReadPairs(ref reader, sizes);
            else
                reader.Skip();
        }
        return sizes;
    }

    static void ReadPairs(ref Utf8JsonReader reader, Dictionary<Platforms, long> sizes)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return;
        Expect(ref reader, JsonTokenType.StartArray, ListKey);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            Expect(ref reader, JsonTokenType.StartObject, "a size pair");
            // Nullable, so an absent member differs from a real 0, which is a valid key
            // (Undefined) and size.
            int? key = null;
            long? value = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "Key": key = reader.GetInt32(); break;
                    case "Value": value = reader.GetInt64(); break;
                    default: reader.Skip(); break;
                }
            }
            if (key is null || value is null)
                throw new JsonException("A size pair needs both \"Key\" and \"Value\".");
            // The cast accepts numbers the enum does not declare: key 3 is stored as (Platforms)3.
            if (!sizes.TryAdd((Platforms)key.Value, value.Value))
                throw new JsonException($"Platform {key.Value} appears more than once in the size table.");
        }
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<Platforms, long>? sizes, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray(ListKey);
        // HandleNull also sends null here; it is written as an empty list, which reads back as an
        // empty table.
        foreach (var (platform, size) in sizes ?? [])
        {
            writer.WriteStartObject();
            writer.WriteNumber("Key", (int)platform);
            writer.WriteNumber("Value", size);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Checks the current token without advancing, so callers must already stand on the opening
    /// token.
    /// </summary>
    static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (reader.TokenType != token)
            throw new JsonException($"Expected {what} to start with {token}, found {reader.TokenType}.");
    }
}
