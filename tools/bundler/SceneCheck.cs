using Engine.Content;
using Engine.Content.Serialization;
using Engine.Rendering;

namespace Bundler;

/// <summary>
/// Builds every template of a source folder as the app will, with every asset it references, and
/// sorts what could not be applied: a component type this bundler does not know is a warning (the
/// app that runs the bundle may be newer); anything else (an unknown field, a value that does not
/// fit, a model or material that cannot be read) is a fault, because the app would drop it silently.
/// </summary>
static class SceneCheck
{
    /// <exception cref="SceneProblemsException">Something in the folder cannot be applied.</exception>
    public static IReadOnlyList<string> Run(SceneFile scene, IReadOnlyDictionary<string, AssetFile> files)
    {
        var source = new SourceAssets(scene, files);
        var loader = new AssetLoader(source, ModelLimits.Default);
        var problems = new List<TemplateProblem>();
        foreach (string name in source.TemplateNames)
            loader.Load(name, problems);
        var faults = problems.Where(p => p.Kind != TemplateProblemKind.UnknownType).ToList();
        if (faults.Count > 0)
            throw new SceneProblemsException(faults);
        return [.. problems.Select(p => p.ToString())];
    }
}

/// <summary>The faults <see cref="SceneCheck"/> found, each with its file and line.</summary>
sealed class SceneProblemsException(IReadOnlyList<TemplateProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<TemplateProblem> Problems { get; } = problems;
}
