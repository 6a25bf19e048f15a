using System.Text.Json;

namespace Korvane.DevServer.Data;

/// <summary>
/// Fills the catalogue from the content host's folder, laid out as the bundler writes it:
/// bundles/&lt;company&gt;/&lt;game&gt;/metadata/info.json beside the bundle files. Every game becomes a post
/// by a user named after its company. Runs at every start: new games are added and re-bundled games
/// get their new version, while users, likes, follows, plays and reports stay as they were.
/// </summary>
static class ContentSeeder
{
    static readonly (int Id, string Name)[] KnownCategories = [(1, "Arcade"), (2, "Puzzle"), (3, "Toys"), (4, "Action")];

    public static void Seed(Backend backend, string? contentRoot, Action<string> warn)
    {
        foreach (var (id, name) in KnownCategories) backend.Posts.EnsureCategory(id, name);
        var bundles = contentRoot is null ? null : Path.Combine(contentRoot, "bundles");
        if (bundles is null || !Directory.Exists(bundles)) return;

        foreach (var companyFolder in Directory.GetDirectories(bundles).Order(StringComparer.Ordinal))
            foreach (var gameFolder in Directory.GetDirectories(companyFolder).Order(StringComparer.Ordinal))
                SeedGame(backend, Path.GetFileName(companyFolder), gameFolder, warn);
    }

    static void SeedGame(Backend backend, string company, string gameFolder, Action<string> warn)
    {
        var infoFile = Path.Combine(gameFolder, "metadata", "info.json");
        if (!File.Exists(infoFile)) return;
        JsonElement info;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(infoFile));
            info = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            warn($"Skipped {infoFile}: {e.Message}");
            return;
        }
        if (info.ValueKind != JsonValueKind.Object || !info.TryGetProperty("id", out var idValue) || idValue.ValueKind != JsonValueKind.Number || !idValue.TryGetUInt32(out var interactableId))
        {
            warn($"Skipped {infoFile}: it has no interactable id.");
            return;
        }

        var game = Path.GetFileName(gameFolder);
        var author = backend.Users.FindByName(company) ?? backend.Users.Create(company, company, $"{company}@example.test");
        int category = info.TryGetProperty("category", out var categoryValue) && categoryValue.ValueKind == JsonValueKind.Number && categoryValue.TryGetInt32(out var number) ? number : 1;
        backend.Posts.EnsureCategory(category, $"Category {category}");
        backend.Posts.Upsert(interactableId, Text(info, "title", game), Text(info, "description", ""), author.Id, category,
            $"{company}/{game}", Text(info, "version", "1.0.0"), Text(info, "created_at", Timestamp.Now()));
    }

    static string Text(JsonElement info, string key, string fallback) =>
        info.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text ? text : fallback;
}
