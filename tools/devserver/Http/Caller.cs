using Korvane.DevServer.Data;

namespace Korvane.DevServer.Http;

/// <summary>
/// Who is calling, by the "Provider-ID" header: the app's only statement of identity. It is a bare id,
/// not a credential, which is one reason this server listens on loopback only. "-1" means signed out.
/// </summary>
static class Caller
{
    public const string Header = "Provider-ID";
    public const string SignedOut = "-1";

    /// <summary>Whether the request carries the header at all, whatever its value.</summary>
    public static bool Claims(HttpRequest request) => request.Headers.ContainsKey(Header);

    /// <summary>The signed-in account, or none when the header is absent, "-1" or names nobody.</summary>
    public static UserRow? Find(HttpRequest request, UserStore users)
    {
        var providerId = request.Headers[Header].ToString();
        return providerId.Length == 0 || providerId == SignedOut ? null : users.FindByProviderId(providerId);
    }

    /// <summary>The signed-in account; refuses the request with 401 when there is none.</summary>
    public static UserRow Require(HttpRequest request, UserStore users) =>
        Find(request, users) ?? throw new RequestRefused(StatusCodes.Status401Unauthorized, "Sign in first.");
}
