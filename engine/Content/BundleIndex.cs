/*
 * Writes and reads the JSON index that tells a bundle's reader which assets its archive holds.
 * Writing streams the entries in the order given. Reading runs from Read through ReadAssets to
 * ReadAsset, all advancing one reader passed by reference, so each method must stop on the last
 * token of its own part for the caller's loop to go on correctly. Refusals are built by Malformed,
 * and the resulting list keeps the order of the file.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>One asset listed in a bundle's index.</summary>
public readonly record struct BundleEntry(string Name, string Format)
{
    /// <summary>
    /// Looked up on each call, and throws for an entry built by hand with an unknown format;
    /// entries from BundleIndex.Read had their format checked first.
    /// </summary>
    public AssetKind Kind => AssetFormats.KindOf(Format) ?? throw new InvalidOperationException($"unknown format '{Format}'");
    internal string EntryPath => AssetFormats.EntryPath(Kind, Name, Format);
}

/// <summary>
/// The payload's "index.json": the list of named assets, <c>{"assets":[{"name":"Interactable","format":"json"}]}</c>.
/// Reading checks every name and format, so nothing after it meets a name that could form a path.
/// </summary>
internal static class BundleIndex
{
    public const string EntryName = "index.json";

    public static byte[] Write(IEnumerable<BundleEntry> entries)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer;
        // calling ToArray before that would give a cut-off index.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("assets");
            foreach (var entry in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("name", entry.Name);
                writer.WriteString("format", entry.Format);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the index token by token, refusing it as soon as it lists more assets than the limit:
    /// a small file with millions of entries never becomes millions of objects.
    /// </summary>
    public static List<BundleEntry> Read(ReadOnlySpan<byte> json, BundleLimits limits)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            Expect(ref reader, JsonTokenType.StartObject);
            List<BundleEntry>? entries = null;
            while (Next(ref reader) != JsonTokenType.EndObject)
            {
                // Compared while the reader is still on the property name, because the next Read
                // moves on to the value.
                bool isAssets = reader.ValueTextEquals("assets");
                reader.Read();
                if (!isAssets)
                {
                    // Passes over a whole nested object or array, and stays put on a plain value,
                    // so unknown properties are ignored and the loop resumes at the next name.
                    reader.Skip();
                    continue;
                }
                if (entries is not null)
                    throw Malformed("the index lists its assets twice");
                entries = ReadAssets(ref reader, limits);
            }
            return entries ?? throw Malformed("the index is not readable: it has no \"assets\" list");
        }
        catch (JsonException e)
        {
            // Turns the parser's syntax errors into the bundle's own exception; refusals thrown
            // inside the try are not JsonException and pass through unchanged.
            throw Malformed($"the index is not readable: {e.Message}");
        }
    }

    static List<BundleEntry> ReadAssets(ref Utf8JsonReader reader, BundleLimits limits)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Malformed("the index is not readable: \"assets\" is not a list");
        var entries = new List<BundleEntry>();
        // Ordinal, so "Lamp" and "lamp" count as two names. ContentBundle later keys a dictionary
        // by name with the same comparer, which would throw on a duplicate.
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            // Tested before the next asset is parsed: with a limit of 10,000, exactly 10,000
            // assets pass, and the opening token of the next one is refused.
            if (entries.Count == limits.MaxAssets)
                throw Malformed($"the index lists more assets than the limit of {limits.MaxAssets}", BundleError.Oversized);
            var (name, format) = ReadAsset(ref reader);
            if (SafeName.Problem(name) is { } problem)
                throw Malformed($"the index holds a bad asset name: {problem}");
            if (AssetFormats.KindOf(format) is null)
                throw Malformed($"the asset '{name}' has the unknown format '{format}'");
            if (!names.Add(name))
                throw Malformed($"the asset name '{name}' is listed twice");
            entries.Add(new BundleEntry(name, format));
        }
        return entries;
    }

    static (string Name, string Format) ReadAsset(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Malformed("the index is not readable: an asset is not an object");
        string? name = null, format = null;
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            // Moves from the property name to its value, which is why the key is copied out first.
            reader.Read();
            if (key is "name" or "format")
            {
                // A JSON null is a token of its own kind, so it is refused here too.
                if (reader.TokenType != JsonTokenType.String)
                    throw Malformed($"the index is not readable: an asset's \"{key}\" is not a text");
                if (key == "name") name = reader.GetString(); else format = reader.GetString();
            }
            else
                reader.Skip();
        }
        if (name is null || format is null)
            throw Malformed($"the index is not readable: an asset has no \"{(name is null ? "name" : "format")}\"");
        return (name, format);
    }

    /// <summary>
    /// Turns running out of tokens into an exception, so a loop waiting for an end token cannot go
    /// round for ever.
    /// </summary>
    static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw Malformed("the index is not readable: it ends too early");

    static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (Next(ref reader) != type)
            throw Malformed("the index is not readable: it is not a JSON object");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "??" or in a
    /// conditional; only the asset limit passes a different error code.
    /// </summary>
    static BundleLoadException Malformed(string message, BundleError error = BundleError.Malformed) => new(error, message);
}
