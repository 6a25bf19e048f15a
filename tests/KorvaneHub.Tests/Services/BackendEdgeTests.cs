/*
 * Covers inputs and replies that the table in BackendCall does not reach: signed-out callers,
 * following oneself, text that needs escaping, the largest ids, unusual reply bodies and the
 * browser sign-in. Each test runs a BackendFunctions coroutine to its end on the hub against a
 * local backend, then inspects the callback's values, the recorded requests or the stored rows.
 * Faults.Set swaps an endpoint's reply for a fixed one where the real backend would not give the
 * case needed. CompleteBrowserSignIn plays the browser's part in the session test.
 */
using System.Net;
using Korvane;
using Korvane.DevServer.Http;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;
using Backend = KorvaneHub.Tests.Support.Backend;

namespace KorvaneHub.Tests.Services;

public sealed class BackendEdgeTests : IDisposable
{
    readonly HubHost hub = new();
    readonly Backend backend = new();

    public void Dispose()
    {
        backend.Dispose();
        hub.Dispose();
    }

    [Fact]
    public void Signed_out_the_account_calls_refuse_without_sending_anything()
    {
        var results = new List<string>();

        hub.RunToEnd(BackendFunctions.GetFollowingPosts(posts => results.Add(posts is null ? "none" : "posts")));
        hub.RunToEnd(BackendFunctions.DeleteAuthenticatedUser(ok => results.Add($"{ok}")));
        hub.RunToEnd(BackendFunctions.UpdateAuthenticatedUser("a", "b", "c@d", (ok, why) => results.Add($"{ok}: {why}")));
        hub.RunToEnd(BackendFunctions.ReportGame(new PostInfo(1, "acme/rocket"), "x", (ok, why) => results.Add($"{ok}: {why}")));

        // The entries stand in call order, as each coroutine ends before the next begins. Only the
        // last two callbacks carry a reason.
        Assert.Equal(["none", "False", "False: User is not authenticated!", "False: User is not authenticated!"], results);
        // The empty log shows that the refusals were decided in the client and not by the backend.
        Assert.Empty(backend.Server.Requests.All);
    }

    [Fact]
    public void Signed_out_calls_that_carry_the_identity_send_minus_one()
    {
        hub.RunToEnd(BackendFunctions.GetLikeCount(1, _ => { }));

        // The header is not left out when nobody is signed in: it carries "-1", the id
        // AuthenticationManager reports in that state.
        Assert.Equal("-1", Assert.Single(backend.Server.Requests.All).Header(BackendFunctions.ProviderIdHeader));
    }

    [Fact]
    public void Following_oneself_is_refused_at_once_but_unfollowing_oneself_is_sent()
    {
        var me = backend.SignIn(hub, "me");
        var results = new List<bool>();

        hub.RunToEnd(BackendFunctions.Follow(me.Id, true, results.Add));
        // Shows that the follow was refused locally, and also that signing in left nothing in the
        // log, so the single request found below must be the unfollow.
        Assert.Empty(backend.Server.Requests.All);
        hub.RunToEnd(BackendFunctions.Follow(me.Id, false, results.Add));

        Assert.Equal([false, true], results);
        Assert.Equal("korvaneapp/unfollow", Assert.Single(backend.Server.Requests.All).Endpoint);
    }

    [Fact]
    public void A_search_text_with_form_characters_reaches_the_backend_intact()
    {
        var author = backend.Server.Backend.Users.Create("acme", "Acme", "");
        backend.Server.Backend.Posts.Upsert(7, "rock & roll=1", "", author.Id, 1, "acme/rock", "1", "2024-01-01T00:00:00Z");
        // A decoy whose title shares only the first word; it must not turn up when the whole text
        // is searched for.
        backend.Server.Backend.Posts.Upsert(8, "rock", "", author.Id, 1, "acme/other", "1", "2024-01-01T00:00:00Z");
        PostInfo[]? found = null;

        hub.RunToEnd(BackendFunctions.GetPostInfos(posts => found = posts, -1, -1, "rock & roll=1", false));

        Assert.Equal(["acme/rock"], found!.Select(post => post.path));
        // A space becomes +, & becomes %26 and = becomes %3D. Sent unescaped, the & would end the
        // query field after "rock ".
        Assert.Contains("query=rock+%26+roll%3D1", backend.Server.Requests.All[0].BodyText);
    }

    [Fact]
    public void The_largest_interactable_id_is_sent_as_its_unsigned_digits()
    {
        hub.RunToEnd(BackendFunctions.GetOnlineUsers(uint.MaxValue, _ => { }));

        // The same 32 bits read as a signed number would give -1, so the digits show that the id
        // stays unsigned in the query string.
        Assert.Equal("?interactable_id=4294967295", backend.Server.Requests.All[0].Query);
    }

    [Fact]
    public void A_report_carries_the_id_as_a_signed_number_and_reaches_the_same_interactable()
    {
        // ReportGame refuses signed-out callers before sending, so a user is needed for the
        // request to go out.
        backend.SignIn(hub, "reporter");
        var author = backend.Server.Backend.Users.Create("acme", "Acme", "");
        backend.Server.Backend.Posts.Upsert(uint.MaxValue, "Rocket", "", author.Id, 1, "acme/rocket", "1", "2024-01-01T00:00:00Z");
        string? answer = null;

        hub.RunToEnd(BackendFunctions.ReportGame(new PostInfo(1, "acme/rocket") { interactable_id = uint.MaxValue }, "broken", (ok, why) => answer = $"{ok}: {why}"));

        Assert.Equal("True: ", answer);
        // In the body the id's 32 bits are read as a signed number, so 4294967295 becomes -1. The
        // backend maps it back, as the stored report below shows.
        Assert.Contains("\"interactable_id\":-1,", backend.Server.Requests.All.Last().BodyText);
        Assert.Equal(uint.MaxValue, backend.Server.Backend.Reports.All().Single().InteractableId);
    }

    /// <summary>
    /// The result comes from a search of the reply's text that ignores case, not from its
    /// is_following field. The second row therefore gives true, although the field is false,
    /// because "untrue" contains "true". An empty reply gives false.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("""{"is_following":false,"note":"untrue"}""", true)]
    [InlineData("""{"is_following":false}""", false)]
    [InlineData("", false)]
    public void Is_following_is_true_for_any_reply_holding_the_word_true(string body, bool expected)
    {
        // The fixed reply makes the users irrelevant, so ids 1 and 2 need not exist.
        backend.Server.Faults.Set("korvaneapp/is_following", new Fault.Reply(200, body, "text/plain"));
        bool? result = null;

        hub.RunToEnd(BackendFunctions.IsFollowing(1, 2, yes => result = yes));

        Assert.Equal(expected, result);
    }

    [Fact]
    public void An_empty_catalogue_is_a_success()
    {
        PostInfo[]? posts = null;
        bool failed = false;

        hub.RunToEnd(BackendFunctions.GetAllPostInfos(all => posts = all, () => failed = true, 3));

        // The variable starts as null, so a length of 0 can only come from the success callback
        // receiving an empty array.
        Assert.Equal((0, false), (posts!.Length, failed));
    }

    [Fact]
    public void The_session_check_passes_on_a_finished_browser_sign_in_and_nothing_while_it_is_open()
    {
        // The same token goes into both checks and into the browser sign-in as its state, which is
        // what ties the finished sign-in to this session.
        const string token = "5d1c0a9e-2f3b-4c4d-8e5f-60718293a4b5";
        var ada = backend.Server.Backend.Users.Create("ada", "Ada", "");
        var answers = new List<string>();
        // The session is still open here, so the callback must not run; the single answer asserted
        // at the end comes from the second check.
        hub.RunToEnd(BackendFunctions.CheckLoginSession(token, data => answers.Add($"{data?.status} {data?.provider_id}")));

        CompleteBrowserSignIn(token, ada.Id);
        hub.RunToEnd(BackendFunctions.CheckLoginSession(token, data => answers.Add($"{data?.status} {data?.provider_id}")));

        Assert.Equal([$"success {ada.ProviderId}"], answers);
    }

    [Fact]
    public void A_session_reply_holding_a_provider_id_is_passed_on_whatever_its_status()
    {
        // The capital S differs from the "success" of a normal finished session, so the reply is
        // accepted for its provider id and not for its status.
        backend.Server.Faults.Set("signinwithgoogle/check_session", new Fault.Reply(200, """{"status":"Success","provider_id":"x"}"""));
        GoogleSigninData? answer = null;

        hub.RunToEnd(BackendFunctions.CheckLoginSession("t", data => answer = data));

        Assert.Equal("Success", answer!.status);
    }

    [Fact]
    public void Catalogue_posts_become_records_with_their_addresses_and_local_paths()
    {
        var author = backend.Server.Backend.Users.Create("acme", "Acme", "");
        backend.Server.Backend.Posts.Upsert(41, "Rocket", "Up", author.Id, 2, "acme/rocket", "1.2.0", "2024-05-01T10:00:00Z");
        PostInfo[]? posts = null;

        hub.RunToEnd(BackendFunctions.GetAllPostInfos(all => posts = all, null, 3));

        var post = Assert.Single(posts!);
        // The 41 is the first argument of Upsert, the interactable id, and not the id of the
        // post's row.
        Assert.Equal((41u, "Rocket", "1.2.0", 2), (post.interactable_id, post.title, post.version, post.category_id));
        Assert.Equal(backend.Server.Addresses.ContentUrl + "bundles/acme/rocket", post.PostLink);
        Assert.Equal(backend.Server.Addresses.ContentUrl + "bundles/acme/rocket/metadata/thumbnail.png", post.ThumbnailLink);
        Assert.Equal(Path.Combine(KorvaneSettings.LocalBundleDirectory, "acme", "rocket"), post.LocalPath);
        // Thumbnails lie in the author's folder next to the post's own folder, so posts by one
        // author share them.
        Assert.Equal(Path.Combine(KorvaneSettings.LocalBundleDirectory, "acme", "Thumbnails"), post.LocalThumbnailFolder);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), post.CreatedAt);
    }

    /// <summary>
    /// Approves the sign-in for the user and then opens the address the approval redirects to,
    /// which completes the session named by state.
    /// </summary>
    void CompleteBrowserSignIn(string state, int userId)
    {
        // Redirects are not followed automatically, so that the approval's own status can be
        // asserted and its Location requested as a separate step.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var redirect = backend.Server.Addresses.BackendUrl + "signinwithgoogle/signin";
        var approve = http.PostAsync(backend.Server.Addresses.Root + "dev/oauth/approve", new FormUrlEncodedContent(
            [new("state", state), new("redirect_uri", redirect), new("user_id", $"{userId}")])).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.Redirect, approve.StatusCode);
        Assert.Equal(HttpStatusCode.OK, http.GetAsync(approve.Headers.Location).GetAwaiter().GetResult().StatusCode);
    }
}
