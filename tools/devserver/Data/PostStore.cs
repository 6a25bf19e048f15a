/*
 * Keeps the posts and categories tables, turning rows into records through one column list and one
 * reader. A post's path is its identity across runs: Upsert looks for a conflict on it and then
 * reads the row back by it. Query builds its SQL from fixed fragments and passes every value as a
 * parameter. Interactable ids are unsigned in the records and widened to long for SQLite.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Korvane.DevServer.Data;

/// <summary>The catalogue: posts and their categories.</summary>
public sealed class PostStore
{
    /// <summary>
    /// Read takes these columns by position, so a change of order here must be made there too.
    /// </summary>
    const string Columns = "id, interactable_id, title, description, user_id, category_id, path, version, created_at";
    readonly BackendDatabase database;

    internal PostStore(BackendDatabase database) => this.database = database;

    public PostRow? Find(int id) =>
        database.ReadOne($"SELECT {Columns} FROM posts WHERE id = $id", Read, ("$id", id));

    public PostRow? FindByPath(string path) =>
        database.ReadOne($"SELECT {Columns} FROM posts WHERE path = $path", Read, ("$path", path));

    /// <summary>
    /// SELECT 1 gives a row only on a match; Scalar returns null when there is none. No unique
    /// constraint covers this column.
    /// </summary>
    public bool HasInteractable(uint interactableId) =>
        database.Scalar("SELECT 1 FROM posts WHERE interactable_id = $id", ("$id", (long)interactableId)) is not null;

    /// <summary>
    /// The posts matching every filter given, oldest first: a text found in the title or description,
    /// an author, a category, and the set of authors a user follows.
    /// </summary>
    public List<PostRow> Query(string? text = null, int? userId = null, int? categoryId = null, int? followedBy = null)
    {
        // The condition that is true for every row lets each filter below start with AND,
        // whichever of them are given.
        var sql = new StringBuilder($"SELECT {Columns} FROM posts WHERE 1 = 1");
        var parameters = new List<(string, object?)>();
        if (!string.IsNullOrEmpty(text))
        {
            // ESCAPE names the backslash that EscapeLike puts before wildcards, so the text
            // matches literally. LIKE ignores case for ASCII letters only.
            sql.Append(@" AND (title LIKE $text ESCAPE '\' OR description LIKE $text ESCAPE '\')");
            parameters.Add(("$text", "%" + EscapeLike(text) + "%"));
        }
        if (userId is int author)
        {
            sql.Append(" AND user_id = $user");
            parameters.Add(("$user", author));
        }
        if (categoryId is int category)
        {
            sql.Append(" AND category_id = $category");
            parameters.Add(("$category", category));
        }
        // A follower who follows nobody gives an empty set, and so no posts.
        if (followedBy is int follower)
        {
            sql.Append(" AND user_id IN (SELECT following_id FROM follows WHERE follower_id = $follower)");
            parameters.Add(("$follower", follower));
        }
        sql.Append(" ORDER BY id");
        return database.ReadAll(sql.ToString(), Read, [.. parameters]);
    }

    /// <summary>Adds the post, or refreshes the one with the same path (a new version of the same game).</summary>
    public PostRow Upsert(uint interactableId, string title, string description, int userId, int categoryId, string path, string version, string createdAt)
    {
        // On a known path the row keeps its id, user_id and created_at. Likes and play counts
        // refer to that id, so they survive a new version.
        database.Execute(
            "INSERT INTO posts (interactable_id, title, description, user_id, category_id, path, version, created_at) "
            + "VALUES ($interactable, $title, $description, $user, $category, $path, $version, $created) "
            + "ON CONFLICT(path) DO UPDATE SET interactable_id = excluded.interactable_id, title = excluded.title, "
            + "description = excluded.description, category_id = excluded.category_id, version = excluded.version",
            ("$interactable", (long)interactableId), ("$title", title), ("$description", description), ("$user", userId),
            ("$category", categoryId), ("$path", path), ("$version", version), ("$created", createdAt));
        // The statement above inserted or updated this path, so the row is there.
        return FindByPath(path)!;
    }

    public List<CategoryRow> Categories() =>
        database.ReadAll("SELECT id, name, icon FROM categories ORDER BY id", row => new CategoryRow(row.GetInt32(0), row.GetString(1), row.GetString(2)));

    /// <summary>
    /// An id already present keeps its name and icon, so seeding "Category 1" after "Arcade"
    /// changes nothing.
    /// </summary>
    public void EnsureCategory(int id, string name, string icon = "") =>
        database.Execute("INSERT OR IGNORE INTO categories (id, name, icon) VALUES ($id, $name, $icon)",
            ("$id", id), ("$name", name), ("$icon", icon));

    /// <summary>
    /// The backslash must go first, or those added for the wildcards would be doubled. "50%_a"
    /// becomes "50\%\_a".
    /// </summary>
    static string EscapeLike(string text) =>
        text.Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_");

    /// <summary>
    /// The id was stored as a long from a uint; ToUInt32 throws on a value outside that range
    /// instead of wrapping.
    /// </summary>
    static PostRow Read(SqliteDataReader row) => new(
        row.GetInt32(0), Convert.ToUInt32(row.GetInt64(1), CultureInfo.InvariantCulture), row.GetString(2), row.GetString(3),
        row.GetInt32(4), row.GetInt32(5), row.GetString(6), row.GetString(7), row.GetString(8));
}
