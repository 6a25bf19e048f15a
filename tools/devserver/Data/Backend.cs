/*
 * Puts the four stores over one shared database object, so all their statements go through its
 * single connection and lock, and disposing the backend closes that connection for every store at
 * once.
 */
namespace Korvane.DevServer.Data;

/// <summary>Everything the backend keeps, over one database.</summary>
public sealed class Backend : IDisposable
{
    readonly BackendDatabase database;

    internal Backend(BackendDatabase database)
    {
        this.database = database;
        Users = new UserStore(database);
        Posts = new PostStore(database);
        Social = new SocialStore(database);
        Reports = new ReportStore(database);
    }

    public UserStore Users { get; }
    public PostStore Posts { get; }
    public SocialStore Social { get; }
    public ReportStore Reports { get; }

    public void Dispose() => database.Dispose();
}
