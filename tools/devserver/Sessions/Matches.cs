namespace Korvane.DevServer.Sessions;

/// <summary>A client of a match, as the backend knows it: the account behind it, if the client was signed in.</summary>
public sealed record MatchPlayer(uint SessionId, int UserId, string UserName, string Picture);

/// <summary>
/// Who has joined which match. In memory only: matches end with the game server, and so with this
/// process. A client id once bound to an account is not re-bound to another, so one player cannot take
/// over another's seat by claiming the same client id.
/// </summary>
public sealed class Matches
{
    readonly Dictionary<(string Match, ulong Client), MatchPlayer> players = [];
    readonly object gate = new();
    uint nextSession = 1;

    public enum JoinOutcome { Joined, SeatTaken }

    public (JoinOutcome Outcome, MatchPlayer? Player) Join(string matchId, ulong clientId, int userId, string userName, string picture)
    {
        lock (gate)
        {
            if (players.TryGetValue((matchId, clientId), out var seated))
                return seated.UserId == userId ? (JoinOutcome.Joined, seated) : (JoinOutcome.SeatTaken, null);
            var player = new MatchPlayer(nextSession++, userId, userName, picture);
            players[(matchId, clientId)] = player;
            return (JoinOutcome.Joined, player);
        }
    }

    public bool Leave(string matchId, ulong clientId)
    {
        lock (gate) return players.Remove((matchId, clientId));
    }

    public MatchPlayer? Find(string matchId, ulong clientId)
    {
        lock (gate) return players.GetValueOrDefault((matchId, clientId));
    }

    public int CountIn(IEnumerable<string> matchIds)
    {
        var wanted = matchIds.ToHashSet(StringComparer.Ordinal);
        lock (gate) return players.Keys.Count(key => wanted.Contains(key.Match));
    }
}
