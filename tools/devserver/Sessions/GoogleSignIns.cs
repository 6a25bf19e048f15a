using System.Security.Cryptography;

namespace Korvane.DevServer.Sessions;

/// <summary>
/// The two halves of a browser sign-in. The stand-in authorization page issues a one-time code for the
/// account the developer picks; the redirect to the backend trades that code for a session under the
/// app's GUID; the app's poll then collects the session's provider id once. Collecting it ends the
/// session, so the GUID, which the browser shows in its address bar, is worth nothing afterwards.
/// </summary>
public sealed class GoogleSignIns
{
    /// <summary>As long as the app keeps polling for one sign-in.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromSeconds(120);
    static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);

    readonly Dictionary<string, (string State, string ProviderId, DateTime Expires)> codes = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string ProviderId, DateTime Expires)> sessions = new(StringComparer.Ordinal);
    readonly object gate = new();

    public string IssueCode(string state, string providerId)
    {
        var code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        lock (gate) codes[code] = (state, providerId, DateTime.UtcNow + CodeLifetime);
        return code;
    }

    /// <summary>Turns a code into a finished session for its state; false for an unknown, used, expired or mismatched code.</summary>
    public bool Complete(string code, string state)
    {
        lock (gate)
        {
            Prune();
            if (!codes.Remove(code, out var issued) || issued.State != state) return false;
            sessions[state] = (issued.ProviderId, DateTime.UtcNow + SessionLifetime);
            return true;
        }
    }

    /// <summary>The provider id of a finished session, handed out once; none while the sign-in is still open.</summary>
    public string? Collect(string sessionToken)
    {
        lock (gate)
        {
            Prune();
            return sessions.Remove(sessionToken, out var session) ? session.ProviderId : null;
        }
    }

    void Prune()
    {
        var now = DateTime.UtcNow;
        foreach (var code in codes.Where(entry => entry.Value.Expires <= now).Select(entry => entry.Key).ToList()) codes.Remove(code);
        foreach (var token in sessions.Where(entry => entry.Value.Expires <= now).Select(entry => entry.Key).ToList()) sessions.Remove(token);
    }
}
