using System.Text.Json;

namespace Engine.Content;

/// <summary>One asset listed in a bundle's index.</summary>
public readonly record struct BundleEntry(string Name, string Format)
{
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

    public static List<BundleEntry> Read(ReadOnlySpan<byte> json, BundleLimits limits)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            var assets = document.RootElement.GetProperty("assets");
            if (assets.GetArrayLength() > limits.MaxAssets)
                throw Malformed($"the index lists {assets.GetArrayLength()} assets, more than the limit of {limits.MaxAssets}", BundleError.Oversized);
            var entries = new List<BundleEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in assets.EnumerateArray())
            {
                string name = item.GetProperty("name").GetString() ?? "";
                string format = item.GetProperty("format").GetString() ?? "";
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
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw Malformed($"the index is not readable: {e.Message}");
        }
    }

    static BundleLoadException Malformed(string message, BundleError error = BundleError.Malformed) => new(error, message);
}
