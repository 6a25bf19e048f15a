using System.Collections.Concurrent;

namespace Korvane.DevServer.Sessions;

/// <summary>Where the game server of one multiplayer interactable listens, and the match it runs.</summary>
public sealed record GameServerEndpoint(string ServerIp, ushort Port, string Path, bool IsSecure, string MatchId, uint? TickRate = null);

/// <summary>
/// The game servers that are running, by interactable path ("company/game"). A game server (or the test
/// that starts one) registers here; the app's connection request is answered from this list.
/// </summary>
public sealed class GameServers
{
    readonly ConcurrentDictionary<string, GameServerEndpoint> byPath = new(StringComparer.Ordinal);

    public void Register(string interactablePath, GameServerEndpoint endpoint) => byPath[interactablePath] = endpoint;

    public void Remove(string interactablePath) => byPath.TryRemove(interactablePath, out _);

    public GameServerEndpoint? For(string interactablePath) => byPath.GetValueOrDefault(interactablePath);

    /// <summary>The match ids run for an interactable path.</summary>
    internal IEnumerable<string> MatchesOf(string interactablePath) =>
        byPath.TryGetValue(interactablePath, out var endpoint) ? [endpoint.MatchId] : [];

    /// <summary>The last two non-empty "/" segments of a bundle address: the key the app and this list share.</summary>
    public static string? InteractablePathOf(string gameLink)
    {
        var segments = gameLink.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return segments.Length >= 2 ? $"{segments[^2]}/{segments[^1]}" : null;
    }
}
