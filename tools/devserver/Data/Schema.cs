/*
 * Holds the script that BackendDatabase runs each time it opens a database, after it turns foreign
 * keys on, without which SQLite would ignore the cascades declared here. Deleting a user or post
 * then removes the likes, follows and play counts that refer to it. Posts and reports declare no
 * reference to users, so they stay.
 */
namespace Korvane.DevServer.Data;

/// <summary>The tables; created when missing, so an existing database keeps its users, likes and reports.</summary>
static class Schema
{
    /// <summary>
    /// IF NOT EXISTS skips a table that is already there, so a column added here does not reach an
    /// existing database file. The stores' conflict clauses rest on these keys: the unique path for
    /// refreshing a post, the paired keys for repeated likes and follows, and post_id for counting
    /// plays.
    /// </summary>
    public const string Text = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY,
            provider_id TEXT NOT NULL UNIQUE,
            user_name TEXT NOT NULL UNIQUE,
            full_name TEXT NOT NULL,
            email TEXT NOT NULL,
            picture TEXT NOT NULL,
            real_user_status INTEGER NOT NULL,
            created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS categories (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            icon TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS posts (
            id INTEGER PRIMARY KEY,
            interactable_id INTEGER NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            category_id INTEGER NOT NULL,
            path TEXT NOT NULL UNIQUE,
            version TEXT NOT NULL,
            created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS likes (
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            post_id INTEGER NOT NULL REFERENCES posts(id) ON DELETE CASCADE,
            PRIMARY KEY (user_id, post_id));
        CREATE TABLE IF NOT EXISTS follows (
            follower_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            following_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            PRIMARY KEY (follower_id, following_id));
        CREATE TABLE IF NOT EXISTS play_counts (
            post_id INTEGER PRIMARY KEY REFERENCES posts(id) ON DELETE CASCADE,
            play_count INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY,
            reporter_id INTEGER NOT NULL,
            interactable_id INTEGER NOT NULL,
            description TEXT NOT NULL,
            created_at TEXT NOT NULL);
        """;
}
