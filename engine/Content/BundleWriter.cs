using System.IO.Compression;
using System.Text;
using Engine.Content.Templates;

namespace Engine.Content;

/// <summary>
/// Collects named assets and writes them as one bundle file. The same assets always give the same
/// bytes (entries in the order added, fixed time stamps), so an unchanged interactable packs to an
/// unchanged file.
/// </summary>
public sealed class BundleWriter
{
    static readonly DateTimeOffset fixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly List<(BundleEntry Entry, byte[] Bytes)> assets = [];

    /// <summary>Adds an asset file; its kind follows from <paramref name="format"/>, a lower-case extension without the dot.</summary>
    /// <exception cref="ArgumentException">The name is not safe, already used, or the format unknown.</exception>
    public void Add(string name, string format, byte[] bytes)
    {
        if (SafeName.Problem(name) is { } problem)
            throw new ArgumentException($"Cannot add the asset: {problem}.", nameof(name));
        if (AssetFormats.KindOf(format) is null)
            throw new ArgumentException($"The asset '{name}' has the format '{format}', which no asset kind holds.", nameof(format));
        if (assets.Exists(a => a.Entry.Name == name))
            throw new ArgumentException($"The bundle already holds an asset named '{name}'.", nameof(name));
        assets.Add((new BundleEntry(name, format), bytes));
    }

    public void AddTemplate(string name, ObjectTemplate template) => Add(name, "json", Encoding.UTF8.GetBytes(TemplateWriter.Write(template)));

    public void AddText(string name, string text, string format = "lua") => Add(name, format, Encoding.UTF8.GetBytes(text));

    public byte[] ToBytes() => BundleFile.Pack(WritePayload());

    public void WriteTo(string path) => File.WriteAllBytes(path, ToBytes());

    byte[] WritePayload()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleIndex.EntryName, BundleIndex.Write(assets.Select(a => a.Entry)));
            foreach (var (entry, bytes) in assets)
                WriteEntry(zip, entry.EntryPath, bytes);
        }
        return buffer.ToArray();
    }

    static void WriteEntry(ZipArchive zip, string path, byte[] bytes)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = fixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
