namespace Korvane.Multiplayer;

/// <summary>What the backend knows of a player in a match; a key the reply lacks stays empty or zero.</summary>
public sealed class PlayerInfo
{
    public string user_name = "";
    /// <summary>The address of the user's picture.</summary>
    public string picture = "";
    public int user_id;

    public PlayerInfo() { }

    public PlayerInfo(string user_name, string picture, int user_id) => (this.user_name, this.picture, this.user_id) = (user_name, picture, user_id);
}

/// <summary>
/// The backend's side of a match: joins, leaves and player information. The hub provides the one that
/// talks to the real backend; without one the session runs and announces nothing. Requests run in the
/// background and outlive whatever started them.
/// </summary>
public interface IMatchBackend
{
    void JoinServer(string? matchId, ulong clientId);

    void LeaveServer(string? matchId, ulong clientId);

    /// <summary>Calls <paramref name="done"/> on the main thread with the record, or null when the request failed.</summary>
    void FetchPlayerInfo(string? matchId, ulong clientId, Action<PlayerInfo?> done);
}
