using Microsoft.Data.Sqlite;

namespace Korvane.DevServer.Data;

/// <summary>
/// The backend's SQLite database. One connection serves every request, one at a time: the server is for
/// one developer or one test, and a single writer never meets a locked database. Every statement takes
/// its values as parameters; no request text is ever spliced into SQL.
/// </summary>
sealed class BackendDatabase : IDisposable
{
    readonly SqliteConnection connection;
    readonly object gate = new();

    BackendDatabase(SqliteConnection connection)
    {
        this.connection = connection;
        connection.Open();
        Execute("PRAGMA foreign_keys = ON");
        Execute(Schema.Text);
    }

    /// <summary>A database file, created with its tables when missing.</summary>
    public static BackendDatabase OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new(new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()));
    }

    /// <summary>A database that lives as long as this object, for tests that each want a clean backend.</summary>
    public static BackendDatabase InMemory() => new(new SqliteConnection("Data Source=:memory:"));

    /// <summary>The first row, or none.</summary>
    public T? ReadOne<T>(string sql, Func<SqliteDataReader, T> readRow, params (string Name, object? Value)[] parameters) where T : class =>
        ReadAll(sql, readRow, parameters) is [var first, ..] ? first : null;

    public List<T> ReadAll<T>(string sql, Func<SqliteDataReader, T> readRow, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using var command = Command(sql, parameters);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(readRow(reader));
            return rows;
        }
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using var command = Command(sql, parameters);
            return command.ExecuteScalar();
        }
    }

    /// <summary>Runs a statement; returns the rows it changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using var command = Command(sql, parameters);
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>Runs several statements as one: all of them take effect or none.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            var result = work();
            transaction.Commit();
            return result;
        }
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }

    SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
