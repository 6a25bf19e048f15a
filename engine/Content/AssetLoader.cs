using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Loads the assets of one source by name, each once: a template as its built tree, outside every
/// scene; any other file decoded by its kind (<see cref="AssetDecoder"/>). References in templates
/// and material files resolve through the same loader, so everything shares one copy of each asset.
/// What cannot be applied goes to the caller's problem list; the rest still loads. Use it on one
/// thread. The pictures and sounds decoded share one budget of memory, <paramref name="maxDecodedBytes"/>.
/// </summary>
public sealed class AssetLoader(IAssetSource source, ModelLimits modelLimits, long maxDecodedBytes = long.MaxValue)
{
    readonly DecodedBudget budget = new(maxDecodedBytes);
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> decoding = new(StringComparer.Ordinal);

    /// <summary>The asset of that name, or null when the source has none.</summary>
    /// <exception cref="BundleLoadException">The asset's file cannot be read or decoded.</exception>
    /// <exception cref="SourceFormatException">A template is not valid.</exception>
    public object? Load(string name, List<TemplateProblem> problems)
    {
        if (loaded.TryGetValue(name, out var asset))
            return asset;
        if (source.KindOf(name) is not { } kind)
            return null;
        if (kind == AssetKind.Template)
            return LoadTemplate(name, problems);
        // Only a file that references others can loop back to itself; the loop is a fault of the file.
        if (!decoding.Add(name))
            throw new BundleLoadException(BundleError.Malformed, $"the asset '{name}' refers to itself");
        try
        {
            asset = AssetDecoder.Decode(name, kind, source.ReadFile(name), modelLimits, budget, r => Resolve(r, problems), problems);
        }
        finally
        {
            decoding.Remove(name);
        }
        loaded.Add(name, asset);
        return asset;
    }

    /// <summary>
    /// What a "$template" or "$asset" reference names; null when the source has no asset of that name,
    /// or when a "$template" names a file or an "$asset" a template.
    /// </summary>
    public object? Resolve(TemplateReference reference, List<TemplateProblem> problems)
    {
        bool wantsTemplate = reference.Kind == ReferenceKind.Template;
        return source.KindOf(reference.Target) is { } kind && (kind == AssetKind.Template) == wantsTemplate
            ? Load(reference.Target, problems)
            : null;
    }

    /// <summary>Forgets what was loaded; what was handed out stays usable.</summary>
    public void Clear() => loaded.Clear();

    /// <summary>The root is kept before the fields are read, so templates that point at each other find each other.</summary>
    SceneObject LoadTemplate(string name, List<TemplateProblem> problems)
    {
        var builder = TemplateBuilder.Begin(source.ReadTemplate(name), problems);
        loaded.Add(name, builder.Root);
        try
        {
            builder.ApplyFields(r => Resolve(r, problems));
        }
        catch
        {
            // A half-built tree must not be handed out later as if it had loaded.
            loaded.Remove(name);
            throw;
        }
        return builder.Root;
    }
}
