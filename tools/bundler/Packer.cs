using Engine.Images;
using Engine.Content;
using Engine.Content.Templates;

namespace Bundler;

/// <summary>What packing one source folder wrote.</summary>
sealed record PackResult(string GameFolder, long BundleBytes, IReadOnlyList<string> Children, IReadOnlyList<string> Warnings);

/// <summary>
/// Turns a source folder into the content host's layout. The main bundle holds the "Interactable"
/// template, the further templates and the asset files they reference; each downloadable becomes a
/// child bundle holding its template, named after it, and the files it references. Everything is
/// checked before anything is written, every template built as the app builds it included, so a
/// fault leaves the previous output as it was.
/// </summary>
static class Packer
{
    public const string RootName = "Interactable";
    public const string RootComponent = "Interactable";
    const string InfoField = "info";

    /// <exception cref="SourceFormatException">The source folder has a fault; the message names its file and line.</exception>
    /// <exception cref="SceneProblemsException">Templates hold what the app could not apply.</exception>
    public static PackResult Pack(string sourceFolder, string contentRoot)
    {
        var scene = SceneFile.Read(Require(Path.Combine(sourceFolder, SceneFile.FileName)));
        var files = AssetFiles.Find(sourceFolder);
        ScriptCheck.Compile(files.Values);
        var info = InfoFile.Read(Require(Path.Combine(sourceFolder, HostLayout.MetadataFolder, "info.json")));
        string thumbnail = RequirePng(Require(Path.Combine(sourceFolder, HostLayout.MetadataFolder, "thumbnail.png")));

        CheckRoot(scene.Interactable, info);
        CheckNames(scene, files);
        var used = new HashSet<string>(StringComparer.Ordinal);

        var main = new BundleWriter();
        main.AddTemplate(RootName, scene.Interactable);
        foreach (var named in scene.Templates)
            main.AddTemplate(named.Name, named.Template);
        var templateNames = scene.Templates.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        AddReferencedFiles(main, [scene.Interactable, .. scene.Templates.Select(t => t.Template)], files, templateNames, used);

        var children = new List<(string Name, byte[] Bytes)>();
        foreach (var named in scene.Downloadables)
        {
            var child = new BundleWriter();
            child.AddTemplate(named.Name, named.Template);
            AddReferencedFiles(child, [named.Template], files, templateNames: null, used);
            children.Add((named.Name, child.ToBytes()));
        }

        var warnings = SceneCheck.Run(scene, files).Concat(files.Values.Where(f => !used.Contains(f.Name))
            .Select(f => $"{f.Path}: no object references this file, so it is not packed")).ToList();
        var bundle = main.ToBytes();
        string gameFolder = HostLayout.GameFolder(contentRoot, scene.Company, scene.Game);
        Write(gameFolder, bundle, children, info.Published(bundle.Length), thumbnail, HostedVideos(sourceFolder));
        return new PackResult(gameFolder, bundle.Length, [.. children.Select(c => c.Name)], warnings);
    }

    static void CheckRoot(ObjectTemplate root, InfoFile info)
    {
        if (root.Name != RootName)
            throw new SourceFormatException(root.Location, $"the interactable's root object must be named \"{RootName}\", not \"{root.Name}\"");
        if (root.Components.Count == 0 || root.Components[0].Type != RootComponent)
            throw new SourceFormatException(root.Location, $"the root object's first component must be of type \"{RootComponent}\"");
        var component = root.Components[0];
        if (component.Fields.Find(f => f.Key == InfoField) is { Value: { } given })
            throw new SourceFormatException(given.Location, $"\"{InfoField}\" comes from metadata/info.json; leave it out of the scene file");
        component.Fields.Add(new(InfoField, info.ForTemplate()));
    }

    /// <summary>Every template, downloadable and file name must differ: they share the bundles' name space.</summary>
    static void CheckNames(SceneFile scene, Dictionary<string, AssetFile> files)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal) { [RootName] = "the root template" };
        foreach (var named in scene.Templates.Concat(scene.Downloadables))
        {
            if (scene.Downloadables.Contains(named) && HostLayout.ReservedChildNames.Contains(named.Name, StringComparer.OrdinalIgnoreCase))
                throw new SourceFormatException(named.Location, $"a downloadable cannot be named \"{named.Name}\": the content host uses that name");
            if (!seen.TryAdd(named.Name, $"line {named.Location.Line}"))
                throw new SourceFormatException(named.Location, $"the name \"{named.Name}\" is already used by {seen[named.Name]}");
        }
        foreach (var file in files.Values)
            if (seen.TryGetValue(file.Name, out var other))
                throw new SourceFormatException(new SourceLocation(file.Path, 0, 0), $"the asset name \"{file.Name}\" is already used by {other} of {SceneFile.FileName}");
    }

    /// <summary>
    /// Adds the files the trees reference, and the files those reference in turn (a material file's
    /// textures, a controller's clips and models); a reference to anything the bundle will not hold is a fault.
    /// <paramref name="templateNames"/> is null for a child bundle, which may reference no templates.
    /// </summary>
    static void AddReferencedFiles(BundleWriter writer, IEnumerable<ObjectTemplate> trees, Dictionary<string, AssetFile> files,
        IReadOnlySet<string>? templateNames, HashSet<string> used)
    {
        var added = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<(TemplateReference Reference, SourceLocation At)>(trees.SelectMany(TemplateReferences.In));
        while (pending.TryDequeue(out var next))
        {
            var (reference, at) = next;
            if (reference.Kind == ReferenceKind.Template && templateNames is null)
                throw new SourceFormatException(at, "a downloadable cannot reference templates: its child bundle must hold everything it needs");
            if (reference.Kind == ReferenceKind.Template && !templateNames!.Contains(reference.Target))
                throw new SourceFormatException(at, $"\"$template\" names \"{reference.Target}\", which is not one of the \"templates\"");
            if (reference.Kind != ReferenceKind.Asset)
                continue;
            if (!files.TryGetValue(reference.Target, out var file))
                throw new SourceFormatException(at, $"\"$asset\" names \"{reference.Target}\", but no file of scripts/, textures/, audio/, models/, materials/, video/, clips/ or controllers/ has that name");
            used.Add(file.Name);
            if (!added.Add(file.Name))
                continue;
            var bytes = File.ReadAllBytes(file.Path);
            writer.Add(file.Name, file.Format, bytes);
            // A material file names its textures, a controller the clips and models its states play.
            if (AssetFormats.KindOf(file.Format) is AssetKind.Material or AssetKind.AnimatorController)
                foreach (var inner in TemplateReferences.In(SourceJson.Parse(bytes, file.Path)))
                    pending.Enqueue(inner);
        }
    }

    /// <summary>Videos in the metadata folder are served as they are, beside the metadata, for the overlay to stream.</summary>
    static string[] HostedVideos(string sourceFolder)
    {
        string folder = Path.Combine(sourceFolder, HostLayout.MetadataFolder);
        return [.. Directory.EnumerateFiles(folder).Where(f => Path.GetExtension(f).ToLowerInvariant() is ".mp4" or ".webm").Order(StringComparer.Ordinal)];
    }

    static void Write(string gameFolder, byte[] bundle, List<(string Name, byte[] Bytes)> children, string info, string thumbnail, string[] videos)
    {
        // Child bundles removed from the source must not linger on the host.
        if (Directory.Exists(gameFolder))
            Directory.Delete(gameFolder, recursive: true);
        WriteFile(HostLayout.MainBundle(gameFolder), bundle);
        foreach (var (name, bytes) in children)
            WriteFile(HostLayout.ChildBundle(gameFolder, name), bytes);
        WriteFile(HostLayout.Info(gameFolder), System.Text.Encoding.UTF8.GetBytes(info));
        WriteFile(HostLayout.Thumbnail(gameFolder), File.ReadAllBytes(thumbnail));
        foreach (string video in videos)
            WriteFile(Path.Combine(gameFolder, HostLayout.MetadataFolder, Path.GetFileName(video)), File.ReadAllBytes(video));
    }

    static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    static string Require(string path) =>
        File.Exists(path) ? path : throw new SourceFormatException(new SourceLocation(path, 0, 0), "the file is missing");

    static string RequirePng(string path) =>
        ImageHeader.TryRead(File.ReadAllBytes(path), out var header) && header.Format == ImageFormat.Png
            ? path
            : throw new SourceFormatException(new SourceLocation(path, 0, 0), "the thumbnail is not a PNG image");
}
