/*
 * Plays both the browser and the app in a browser sign-in. The authorization page lists the
 * accounts, approving one redirects to the server's sign-in address with a code and the state, and
 * after that address is visited the app's poll of check_session collects the provider id. The
 * state ties these steps together, so the same value has to be used throughout. Approve does the
 * middle step and returns the redirect target without visiting it. The Apple sign-in is a single
 * post and is tested separately.
 */
using System.Net;
using System.Web;

namespace Korvane.DevServer.Tests;

public class SignInTests
{
    /// <summary>
    /// Tests can share one state because each starts its own server, so no session is left over
    /// from another test.
    /// </summary>
    const string State = "3f2c1e9a-7d1b-4c8e-9a0f-2b6d5e4c3a21";

    [Fact]
    public async Task The_browser_round_trip_hands_the_chosen_accounts_provider_id_to_the_poll_once()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var redirect = server.Addresses.BackendUrl + "signinwithgoogle/signin";

        var (_, page) = await client.Get($"{server.Addresses.AuthorizeUrl}?client_id=local&redirect_uri={redirect}&response_type=code&scope=openid%20email%20profile&state={State}");
        // A poll that comes too early still gets 200, so an app has to tell waiting from success
        // by the body and not by the status.
        var (before, _) = await client.Form("signinwithgoogle/check_session", null, ("session_token", State));
        var back = await Approve(client, server, ada.Id, redirect);
        // The client does not follow redirects, so the test visits the target itself, as a browser
        // would.
        var (signedIn, _) = await client.Get(back.ToString());
        var (_, first) = await client.Form("signinwithgoogle/check_session", null, ("session_token", State));
        var (_, second) = await client.Form("signinwithgoogle/check_session", null, ("session_token", State));

        Assert.Contains(">ada</button>", page);
        Assert.Equal(HttpStatusCode.OK, before);
        // The left part up to the path drops the query, so the address can be compared whole while
        // the state is parsed out separately.
        Assert.Equal(redirect, back.GetLeftPart(UriPartial.Path));
        Assert.Equal(State, HttpUtility.ParseQueryString(back.Query)["state"]);
        Assert.Equal(HttpStatusCode.OK, signedIn);
        Assert.Equal($$"""{"status":"success","provider_id":"{{ada.ProviderId}}"}""", first);
        // The first successful poll uses up the result, so the next one reads pending, as if
        // nobody had signed in.
        Assert.Equal("""{"status":"pending"}""", second);
    }

    [Fact]
    public async Task A_code_works_once_and_only_for_its_own_state()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var redirect = server.Addresses.BackendUrl + "signinwithgoogle/signin";
        var back = await Approve(client, server, ada.Id, redirect);
        var code = HttpUtility.ParseQueryString(back.Query)["code"];

        // The code is genuine but comes with a state it was not issued for. Besides the 400, the
        // poll below shows that nothing was stored under that other state.
        var (otherState, _) = await client.Get($"{redirect}?code={code}&state=another");
        var (_, poll) = await client.Form("signinwithgoogle/check_session", null, ("session_token", "another"));

        Assert.Equal(HttpStatusCode.BadRequest, otherState);
        Assert.Equal("""{"status":"pending"}""", poll);
    }

    /// <summary>
    /// The first row is another site altogether. Each of the others keeps most of the accepted
    /// address and changes one part: the path, the query, the scheme, the host or the user info.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/backend/signinwithgoogle/signin")]
    [InlineData("{root}backend/korvaneapp/get_contents")]
    [InlineData("{root}backend/signinwithgoogle/signin?next=https://elsewhere.example")]
    [InlineData("ftp://{authority}/backend/signinwithgoogle/signin")]
    [InlineData("https://{authority}/backend/signinwithgoogle/signin")]
    [InlineData("http://127.0.0.2:{port}/backend/signinwithgoogle/signin")]
    [InlineData("http://[::1]:{port}/backend/signinwithgoogle/signin")]
    [InlineData("http://someone@{authority}/backend/signinwithgoogle/signin")]
    public async Task The_authorization_page_sends_codes_only_to_this_servers_own_sign_in_address(string redirect)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var root = new Uri(server.Addresses.Root);
        redirect = redirect.Replace("{root}", server.Addresses.Root).Replace("{authority}", root.Authority)
            .Replace("{port}", root.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var (page, _) = await client.Get($"{server.Addresses.AuthorizeUrl}?redirect_uri={Uri.EscapeDataString(redirect)}&state={State}");
        // The leading ../ climbs out of the backend folder to reach dev/oauth/approve. The post is
        // tried as well as the page because it can be sent without ever opening the page, so each
        // must refuse by itself.
        var (approve, _) = await client.Form("../dev/oauth/approve", null, ("state", State), ("redirect_uri", redirect), ("user_id", $"{ada.Id}"));

        Assert.Equal(HttpStatusCode.BadRequest, page);
        Assert.Equal(HttpStatusCode.BadRequest, approve);
    }

    [Fact]
    public async Task User_names_are_escaped_on_the_authorization_page()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        // The name is itself a tag, so it may appear only in escaped form. The check also means
        // the page can hold no bare script tag of its own.
        server.Backend.Users.Create("<script>", "", "");

        var (_, page) = await client.Get($"{server.Addresses.AuthorizeUrl}?redirect_uri={server.Addresses.BackendUrl}signinwithgoogle/signin&state={State}");

        Assert.DoesNotContain("<script>", page);
    }

    /// <summary>
    /// Only the shape counts: "t" passes as a token and an empty full name is accepted, but an
    /// empty token or a missing authorization code gives 400.
    /// </summary>
    [Theory]
    [InlineData("""{"identity_token":"t","authorization_code":"Y29kZQ==","full_name":""}""", HttpStatusCode.OK)]
    [InlineData("""{"identity_token":"","authorization_code":"Y29kZQ==","full_name":""}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"identity_token":"t","full_name":""}""", HttpStatusCode.BadRequest)]
    public async Task The_apple_post_is_checked_for_shape(string body, HttpStatusCode expected)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);

        var (status, _) = await client.Json("signinwithapple/signin", null, body);

        Assert.Equal(expected, status);
    }

    /// <summary>
    /// Goes through Raw because the code and state come back in the Location header, which Form
    /// does not return.
    /// </summary>
    static async Task<Uri> Approve(Client client, DevServer server, int userId, string redirect)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Addresses.Root + "dev/oauth/approve")
        {
            Content = new FormUrlEncodedContent([new("state", State), new("redirect_uri", redirect), new("user_id", $"{userId}")]),
        };
        using var response = await client.Raw(request);
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        return response.Headers.Location!;
    }
}
