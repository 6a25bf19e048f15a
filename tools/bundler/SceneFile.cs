using System.Text.Json;
using Engine.Content.Templates;

namespace Bundler;

/// <summary>A named object template of the scene file.</summary>
sealed record NamedTemplate(string Name, ObjectTemplate Template, SourceLocation Location);

/// <summary>
/// The scene file of a source folder: where the interactable is published (company and game), its
/// root object, the further templates its scripts may instantiate, and the downloadables that become
/// child bundles.
/// </summary>
sealed record SceneFile(
    string Company, string Game, ObjectTemplate Interactable,
    IReadOnlyList<NamedTemplate> Templates, IReadOnlyList<NamedTemplate> Downloadables)
{
    public const string FileName = "scene.json";

    static readonly string[] keys = ["company", "game", "interactable", "templates", "downloadables"];

    /// <exception cref="SourceFormatException">The file is not a valid scene file.</exception>
    public static SceneFile Read(string path)
    {
        var root = SourceJson.Parse(File.ReadAllBytes(path), path);
        if (root.Kind != JsonValueKind.Object)
            throw new SourceFormatException(root.Location, $"a scene file is an object, found {root.KindName}");
        foreach (var (key, value) in root.Properties)
            if (!keys.Contains(key))
                throw new SourceFormatException(value.Location, $"unknown scene key \"{key}\"; known keys: {string.Join(", ", keys)}");
        return new SceneFile(
            RequireName(root, "company"),
            RequireGame(root),
            TemplateReader.ReadTree(root["interactable"] ?? throw Missing(root, "interactable")),
            ReadNamed(root["templates"]),
            ReadNamed(root["downloadables"]));
    }

    static List<NamedTemplate> ReadNamed(SourceValue? group)
    {
        if (group is null)
            return [];
        if (group.Kind != JsonValueKind.Object)
            throw new SourceFormatException(group.Location, $"expected an object of names and objects, found {group.KindName}");
        return [.. group.Properties.Select(p => new NamedTemplate(
            CheckName(p.Key, p.Value.Location), TemplateReader.ReadTree(p.Value), p.Value.Location))];
    }

    /// <summary>Company, game and template names become folder names and links, so they must be safe names.</summary>
    static string RequireName(SourceValue root, string key)
    {
        var value = root[key] ?? throw Missing(root, key);
        return value.Kind == JsonValueKind.String
            ? CheckName(value.Text!, value.Location)
            : throw new SourceFormatException(value.Location, $"\"{key}\" must be a text, found {value.KindName}");
    }

    static string RequireGame(SourceValue root)
    {
        string game = RequireName(root, "game");
        return HostLayout.ReservedGameNames.Contains(game, StringComparer.OrdinalIgnoreCase)
            ? throw new SourceFormatException(root["game"]!.Location, $"a game cannot be named \"{game}\": the app keeps other files under that name")
            : game;
    }

    static string CheckName(string name, SourceLocation at) =>
        Engine.Content.SafeName.Problem(name) is { } problem ? throw new SourceFormatException(at, problem) : name;

    static SourceFormatException Missing(SourceValue root, string key) => new(root.Location, $"\"{key}\" is missing");
}
