using System.Text.Json;

namespace Korvane.DevServer.Tests;

/// <summary>A content folder laid out as the bundler writes it, in a temporary folder of its own.</summary>
sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "devserver-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string DatabasePath => Path.Combine(Root, "backend.sqlite");

    /// <summary>Adds a game with its metadata and an Android bundle of the given bytes.</summary>
    public ContentFixture AddGame(string company, string game, uint id, string version = "1.0.0", int category = 1, byte[]? bundle = null)
    {
        var folder = Path.Combine(Root, "bundles", company, game);
        Directory.CreateDirectory(Path.Combine(folder, "metadata"));
        File.WriteAllText(Path.Combine(folder, "metadata", "info.json"), JsonSerializer.Serialize(new
        {
            id,
            version,
            title = $"{game} title",
            description = $"About {game}",
            category,
            created_at = "2024-05-01T10:00:00Z",
        }));
        File.WriteAllBytes(Path.Combine(folder, "Android"), bundle ?? new byte[4096]);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
