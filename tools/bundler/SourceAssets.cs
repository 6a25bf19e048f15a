using Engine.Content;
using Engine.Content.Templates;

namespace Bundler;

/// <summary>
/// A source folder seen as the bundles it becomes: the scene file's templates and downloadables by
/// name, and the asset files. Templates keep the scene file's lines, so what building them reports
/// points at the line the creator wrote.
/// </summary>
sealed class SourceAssets(SceneFile scene, IReadOnlyDictionary<string, AssetFile> files) : IAssetSource
{
    readonly Dictionary<string, ObjectTemplate> templates = new[] { (Name: Packer.RootName, Template: scene.Interactable) }
        .Concat(scene.Templates.Concat(scene.Downloadables).Select(t => (t.Name, t.Template)))
        .ToDictionary(t => t.Name, t => t.Template, StringComparer.Ordinal);

    public IEnumerable<string> TemplateNames => templates.Keys;

    public AssetKind? KindOf(string name) =>
        templates.ContainsKey(name) ? AssetKind.Template : files.TryGetValue(name, out var file) ? AssetFormats.KindOf(file.Format) : null;

    public ObjectTemplate ReadTemplate(string name) => templates[name];

    public AssetBytes ReadFile(string name)
    {
        var file = files[name];
        return new AssetBytes(file.Format, File.ReadAllBytes(file.Path), file.Path);
    }
}
