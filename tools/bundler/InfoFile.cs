using System.Text.Json;
using Engine.Content.Templates;

namespace Bundler;

/// <summary>
/// metadata/info.json: the interactable's metadata record. The app relies on "id" and "version", so
/// both must be there. The record is published next to the bundle with the bundle's size filled in,
/// and a copy without sizes goes into the root component, where the app finds it when it does not
/// fetch the file.
/// </summary>
sealed class InfoFile
{
    const string SizesKey = "sizeDict";

    /// <summary>The platform number of the only platform the app runs as, and whose bundles we build.</summary>
    const int AndroidPlatform = 1;

    readonly SourceValue record;

    InfoFile(SourceValue record) => this.record = record;

    /// <exception cref="SourceFormatException">The file is not a usable metadata record.</exception>
    public static InfoFile Read(string path)
    {
        var record = SourceJson.Parse(File.ReadAllBytes(path), path);
        if (record.Kind != JsonValueKind.Object)
            throw new SourceFormatException(record.Location, $"info.json holds one object, found {record.KindName}");
        var id = record["id"] ?? throw new SourceFormatException(record.Location, "\"id\" is missing");
        if (!id.IsNumber || !uint.TryParse(id.NumberText, out _))
            throw new SourceFormatException(id.Location, $"\"id\" must be a whole number from 0 to {uint.MaxValue}");
        var version = record["version"] ?? throw new SourceFormatException(record.Location, "\"version\" is missing");
        if (version.Kind != JsonValueKind.String || string.IsNullOrEmpty(version.Text))
            throw new SourceFormatException(version.Location, "\"version\" must be a non-empty text such as \"1.0.0\"");
        return new InfoFile(record);
    }

    /// <summary>The record for the root component: sizes are left out, as they are only known once packed.</summary>
    public SourceValue ForTemplate() => SourceValue.Object([.. record.Properties.Where(p => p.Key != SizesKey)]);

    /// <summary>The record to publish, with the size of the bundle as its only size entry.</summary>
    public string Published(long bundleBytes)
    {
        var sizes = SourceValue.Object([new("_serializedList", SourceValue.Array([SourceValue.Object([
            new("Key", SourceValue.FromInteger(AndroidPlatform)),
            new("Value", SourceValue.FromInteger(bundleBytes))])]))]);
        return SourceJsonWriter.Write(SourceValue.Object([.. record.Properties.Where(p => p.Key != SizesKey), new(SizesKey, sizes)]));
    }
}
