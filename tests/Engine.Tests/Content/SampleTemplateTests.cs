/*
 * Builds the templates of every folder under samples with the engine's own AssetLoader and checks
 * the resulting trees. SampleFolder stands in for a bundle: it maps names to templates from
 * scene.json and to files on disk, and the loader asks it for whatever a template refers to.
 * Problems are collected in a list, not thrown, so one run shows all the reports for a sample.
 */
using Engine.Content;
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// The sample interactables as the app builds them: every template of each scene file, with the
/// files of the sample's folders. The runtime's component types are not part of the engine, so only
/// "unknown type" reports may remain; the bundler fails a folder on any other.
/// </summary>
public class SampleTemplateTests
{
    static readonly string samples = Path.Combine(RepositoryRoot(), "samples");

    /// <summary>
    /// One test case per directory, so a new sample is covered as soon as its folder exists.
    /// </summary>
    public static TheoryData<string> Samples => new(Directory.GetDirectories(samples).Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_sample_builds_with_no_reports_and_every_shape_has_a_mesh_and_a_material(string sample)
    {
        var source = new SampleFolder(Path.Combine(samples, sample));
        var loader = new AssetLoader(source, ModelLimits.Default);
        var problems = new List<TemplateProblem>();

        var trees = source.TemplateNames.Select(name => (SceneObject)loader.Load(name, problems)!).ToList();

        Assert.Empty(problems.Where(p => p.Kind != TemplateProblemKind.UnknownType).Select(p => p.ToString()));
        // Inactive objects are included, since a shape hidden at the start still needs its mesh
        // and material. The NotEmpty check keeps the loop below from passing on a sample with no
        // shapes.
        var filters = trees.SelectMany(t => t.GetComponentsInChildren<MeshFilter>(includeInactive: true)).ToList();
        Assert.NotEmpty(filters);
        foreach (var filter in filters)
        {
            Assert.True(filter.sharedMesh is { vertexCount: > 0 }, $"{filter.gameObject.name} has no mesh");
            var renderer = filter.GetComponent<MeshRenderer>();
            Assert.True(renderer is { sharedMaterials.Length: > 0 }, $"{filter.gameObject.name} has no material");
        }
    }

    /// <summary>A sample's scene file and asset folders, read the way the bundler reads them.</summary>
    sealed class SampleFolder : IAssetSource
    {
        static readonly string[] assetFolders = ["scripts", "textures", "audio", "models", "materials", "clips", "controllers", "video"];

        readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
        readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

        public SampleFolder(string folder)
        {
            string scenePath = Path.Combine(folder, "scene.json");
            var scene = SourceJson.Parse(File.ReadAllBytes(scenePath), scenePath);
            // The main tree is required and gets the fixed name "Interactable". The two groups
            // below are optional, and a name repeated in a later group replaces the earlier tree.
            templates["Interactable"] = TemplateReader.ReadTree(scene["interactable"]!);
            foreach (var group in new[] { scene["templates"], scene["downloadables"] })
                foreach (var (name, tree) in group?.Properties ?? [])
                    templates[name] = TemplateReader.ReadTree(tree);
            // Folders that do not exist are skipped, and only files directly inside a folder are
            // read. The key drops the extension, so all folders share one set of names and the
            // later folder in the list wins a clash.
            foreach (string assets in assetFolders.Select(f => Path.Combine(folder, f)).Where(Directory.Exists))
                foreach (string file in Directory.GetFiles(assets))
                    files[Path.GetFileNameWithoutExtension(file)] = file;
        }

        public IEnumerable<string> TemplateNames => templates.Keys;

        /// <summary>
        /// A template takes precedence over a file of the same name, and null means the name is
        /// unknown. ReadTemplate and ReadFile throw on a name that is not in their dictionary, so
        /// the kind has to be asked first.
        /// </summary>
        public AssetKind? KindOf(string name) =>
            templates.ContainsKey(name) ? AssetKind.Template : files.TryGetValue(name, out var file) ? AssetFormats.KindOf(Format(file)) : null;

        public ObjectTemplate ReadTemplate(string name) => templates[name];

        public AssetBytes ReadFile(string name) => new(Format(files[name]), File.ReadAllBytes(files[name]), files[name]);

        /// <summary>
        /// Gives the format without its dot and in lower case, so "Rock.PNG" becomes "png".
        /// </summary>
        static string Format(string file) => Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
    }

    static string RepositoryRoot()
    {
        // Climbs from the test output folder to the first ancestor holding the solution file, so
        // the tests do not depend on the working directory.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx")))
                return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
