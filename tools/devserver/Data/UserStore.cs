using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Korvane.DevServer.Data;

/// <summary>The backend's accounts. Each has a provider id, the text the app sends as "Provider-ID".</summary>
public sealed class UserStore
{
    static readonly string[] ColumnNames = ["id", "provider_id", "user_name", "full_name", "email", "picture", "real_user_status", "created_at"];
    static readonly string Columns = string.Join(", ", ColumnNames);
    readonly BackendDatabase database;

    internal UserStore(BackendDatabase database) => this.database = database;

    public UserRow? Find(int id) =>
        database.ReadOne($"SELECT {Columns} FROM users WHERE id = $id", Read, ("$id", id));

    public UserRow? FindByProviderId(string providerId) =>
        database.ReadOne($"SELECT {Columns} FROM users WHERE provider_id = $provider", Read, ("$provider", providerId));

    public UserRow? FindByName(string userName) =>
        database.ReadOne($"SELECT {Columns} FROM users WHERE user_name = $name", Read, ("$name", userName));

    public List<UserRow> All() => database.ReadAll($"SELECT {Columns} FROM users ORDER BY id", Read);

    /// <summary>
    /// A new account with a random provider id: the app's only proof of identity is that id, so it must
    /// not be guessable from the user's number or name.
    /// </summary>
    public UserRow Create(string userName, string fullName, string email, string picture = "")
    {
        var providerId = "dev-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var id = Convert.ToInt32(database.Scalar(
            "INSERT INTO users (provider_id, user_name, full_name, email, picture, real_user_status, created_at) "
            + "VALUES ($provider, $name, $full, $email, $picture, 1, $created) RETURNING id",
            ("$provider", providerId), ("$name", userName), ("$full", fullName), ("$email", email),
            ("$picture", picture), ("$created", Timestamp.Now())), CultureInfo.InvariantCulture);
        return Find(id)!;
    }

    /// <summary>Changes the account's own name, full name and e-mail; false when the name belongs to someone else.</summary>
    public bool Update(int id, string userName, string fullName, string email)
    {
        var holder = FindByName(userName);
        if (holder is not null && holder.Id != id) return false;
        database.Execute("UPDATE users SET user_name = $name, full_name = $full, email = $email WHERE id = $id",
            ("$name", userName), ("$full", fullName), ("$email", email), ("$id", id));
        return true;
    }

    /// <summary>Removes the account with its likes and follows; its posts stay in the catalogue.</summary>
    public void Delete(int id) => database.Execute("DELETE FROM users WHERE id = $id", ("$id", id));

    /// <summary>The account columns of the users table under <paramref name="alias"/>, in the order <see cref="Read"/> takes them.</summary>
    internal static string ColumnsOf(string alias) => string.Join(", ", ColumnNames.Select(name => $"{alias}.{name}"));

    internal static UserRow Read(SqliteDataReader row) => new(
        row.GetInt32(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4),
        row.GetString(5), row.GetInt32(6), row.GetString(7));
}
