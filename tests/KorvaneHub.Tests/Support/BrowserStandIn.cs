using System.Web;
using Korvane.DevServer;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Support;

/// <summary>Takes the system browser's place: it records the addresses it is asked to open and can play a user signing in on them.</summary>
sealed class BrowserStandIn : IBrowser
{
    readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url) => opened.Add(url);

    /// <summary>What the user does in the browser: opens the authorization page, picks an account, and follows the provider back to the backend.</summary>
    public static void SignInAs(DevServer server, string authorizationAddress, int userId)
    {
        using var client = new HttpClient();
        var page = client.GetAsync(authorizationAddress).GetAwaiter().GetResult();
        page.EnsureSuccessStatusCode();
        var query = HttpUtility.ParseQueryString(new Uri(authorizationAddress).Query);
        var form = new FormUrlEncodedContent([new("state", query["state"] ?? ""), new("redirect_uri", query["redirect_uri"] ?? ""), new("user_id", $"{userId}")]);
        // The client follows the provider's redirect to the backend's sign-in address.
        var back = client.PostAsync(server.Addresses.Root + "dev/oauth/approve", form).GetAwaiter().GetResult();
        back.EnsureSuccessStatusCode();
    }
}
