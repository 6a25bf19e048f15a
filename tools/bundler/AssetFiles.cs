using Engine.Content;
using Engine.Content.Templates;

namespace Bundler;

/// <summary>One file of an asset folder; its asset name is the file name without the extension.</summary>
sealed record AssetFile(string Name, string Format, string Path);

/// <summary>
/// The asset files of a source folder: the files directly inside scripts/, textures/, audio/,
/// models/, materials/, video/, clips/ and controllers/. Each folder takes only its own formats, and every asset name must be
/// unique and safe.
/// </summary>
static class AssetFiles
{
    static readonly (string Folder, AssetKind Kind)[] folders =
        [("scripts", AssetKind.Text), ("textures", AssetKind.Texture), ("audio", AssetKind.Audio), ("models", AssetKind.Mesh),
         ("materials", AssetKind.Material), ("video", AssetKind.Video), ("clips", AssetKind.AnimationClip),
         ("controllers", AssetKind.AnimatorController)];

    public static Dictionary<string, AssetFile> Find(string sourceFolder)
    {
        var found = new Dictionary<string, AssetFile>(StringComparer.Ordinal);
        foreach (var (folder, kind) in folders)
        {
            string path = System.IO.Path.Combine(sourceFolder, folder);
            if (!Directory.Exists(path))
                continue;
            foreach (string file in Directory.EnumerateFiles(path).Order(StringComparer.Ordinal))
            {
                var at = new SourceLocation(file, 0, 0);
                string format = System.IO.Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
                if (AssetFormats.KindOf(format) != kind)
                    throw new SourceFormatException(at,
                        $"{folder}/ takes {string.Join(", ", AssetFormats.FormatsOf(kind).Select(f => "." + f))} files, not '{System.IO.Path.GetFileName(file)}'");
                string name = System.IO.Path.GetFileNameWithoutExtension(file);
                if (SafeName.Problem(name) is { } problem)
                    throw new SourceFormatException(at, $"cannot name an asset after this file: {problem}");
                if (found.TryGetValue(name, out var other))
                    throw new SourceFormatException(at, $"the asset name \"{name}\" is already used by {other.Path}");
                found.Add(name, new AssetFile(name, format, file));
            }
        }
        return found;
    }
}
