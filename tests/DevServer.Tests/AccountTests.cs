/*
 * Checks the calls that act on a user's account: sign-in, updates, deletion, follows and reports.
 * Each test starts a DevServer of its own, adds users straight through server.Backend, sends
 * requests through Client with a ProviderId as the caller's identity, and then looks at both the
 * HTTP status and the backend's state. The second look matters because a refused call must also
 * leave nothing changed.
 */
using System.Net;

namespace Korvane.DevServer.Tests;

public class AccountTests
{
    /// <summary>
    /// The shape of the body picks how the call is sent: null is a bare post, text starting with
    /// '{' goes as JSON, and anything else is one form field written name=value. "following_id=1",
    /// for instance, is split into the field following_id with the value 1.
    /// </summary>
    public static TheoryData<string, string?> SignedInCalls => new()
    {
        { "korvaneapp/authenticated_user", null },
        { "korvaneapp/like", """{"content_id":1,"is_liked":true}""" },
        { "korvaneapp/follow", "following_id=1" },
        { "korvaneapp/unfollow", "following_id=1" },
        { "korvaneapp/delete_account", null },
        { "korvaneapp/update_account", """{"user_name":"x","full_name":"","email":""}""" },
        { "korvaneapp/report_game", """{"interactable_id":7,"description":"bad"}""" },
    };

    [Theory]
    [MemberData(nameof(SignedInCalls))]
    public async Task Calls_acting_for_a_user_refuse_a_missing_signed_out_or_unknown_identity(string endpoint, string? body)
    {
        // The game supplies the targets the calls name, post 1 and interactable 7, so a refusal
        // comes from the identity and not from a missing target.
        using var content = new ContentFixture().AddGame("acme", "rocket", 7);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);

        // In order: no identity at all, the signed-out marker "-1", and a well-formed identity
        // that belongs to no user.
        foreach (var identity in new[] { null, "-1", "dev-nobody" })
        {
            var (status, _) = body switch
            {
                null => await client.Post(endpoint, identity),
                ['{', ..] => await client.Json(endpoint, identity, body),
                _ => await client.Form(endpoint, identity, (body.Split('=')[0], body.Split('=')[1])),
            };
            Assert.Equal(HttpStatusCode.Unauthorized, status);
        }
        // The state is read after every refusal: no report was stored, no like was counted, and
        // the one user, created from the game's company folder, is neither deleted nor renamed to
        // "x".
        Assert.Empty(server.Backend.Reports.All());
        Assert.Equal(0, server.Backend.Social.LikeCount(1));
        Assert.Equal(["acme"], server.Backend.Users.All().Select(user => user.UserName));
    }

    [Fact]
    public async Task An_update_changes_the_callers_own_account_and_never_takes_another_users_name()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "ada@example.test");
        var bob = server.Backend.Users.Create("bob", "Bob", "bob@example.test");

        // The body carries an id of its own, but the account that changes must be the one behind
        // the caller's ProviderId.
        var (renamed, _) = await client.Json("korvaneapp/update_account", ada.ProviderId,
            """{"id":2,"user_name":"ada.l","full_name":"Ada L","email":"al@example.test"}""");
        // The name belongs to bob, so this second update has to fail as a whole. Its empty full
        // name and address would show up in ada's account if any part were written.
        var (taken, takenBody) = await client.Json("korvaneapp/update_account", ada.ProviderId,
            """{"user_name":"bob","full_name":"","email":""}""");

        Assert.Equal(HttpStatusCode.OK, renamed);
        // These are the values of the first update, read after the second was refused, so the
        // conflict left them alone.
        Assert.Equal(("ada.l", "Ada L", "al@example.test"), (server.Backend.Users.Find(ada.Id)!.UserName, server.Backend.Users.Find(ada.Id)!.FullName, server.Backend.Users.Find(ada.Id)!.Email));
        Assert.Equal(bob, server.Backend.Users.Find(bob.Id));
        Assert.Equal(HttpStatusCode.Conflict, taken);
        Assert.Equal("That user name is taken.", Client.Parse(takenBody).GetProperty("error").GetString());
    }

    /// <summary>
    /// Each row has one flaw under test: an empty name, a name with a space, and an address without
    /// an @ sign. The last row's name is usable, which leaves the address as the reason.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("has space", "", "")]
    [InlineData("ok", "", "no-at-sign")]
    public async Task An_update_with_an_unusable_name_or_address_is_refused_with_a_reason(string userName, string fullName, string email)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "ada@example.test");

        var (status, body) = await client.Json("korvaneapp/update_account", ada.ProviderId,
            $$"""{"user_name":"{{userName}}","full_name":"{{fullName}}","email":"{{email}}"}""");

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.NotEmpty(Client.Parse(body).GetProperty("error").GetString()!);
        // Compares the whole user with the one created above, so no field may have changed.
        Assert.Equal(ada, server.Backend.Users.Find(ada.Id));
    }

    [Fact]
    public async Task Deleting_removes_only_the_callers_account_with_its_follows_and_likes()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 7);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var bob = server.Backend.Users.Create("bob", "Bob", "");
        // The follows run both ways because deletion has to clear ada as follower and as followed;
        // with one direction only, half of the clean-up would go untested.
        server.Backend.Social.Follow(ada.Id, bob.Id);
        server.Backend.Social.Follow(bob.Id, ada.Id);
        server.Backend.Social.SetLike(ada.Id, 1, liked: true);

        var (status, _) = await client.Post("korvaneapp/delete_account", ada.ProviderId);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Null(server.Backend.Users.Find(ada.Id));
        Assert.NotNull(server.Backend.Users.Find(bob.Id));
        // Asked from bob's side, since his account survives and leftover rows would still list ada
        // there.
        Assert.Empty(server.Backend.Social.Followers(bob.Id));
        Assert.Empty(server.Backend.Social.Following(bob.Id));
        Assert.Equal(0, server.Backend.Social.LikeCount(1));
    }

    [Fact]
    public async Task Follows_are_listed_both_ways_and_following_oneself_is_refused()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var bob = server.Backend.Users.Create("bob", "Bob", "");

        await client.Form("korvaneapp/follow", ada.ProviderId, ("following_id", $"{bob.Id}"));
        // The same call as above with the caller's own id, which must give a bad request instead
        // of a follow.
        var (self, _) = await client.Form("korvaneapp/follow", ada.ProviderId, ("following_id", $"{ada.Id}"));
        // The lists are requested without an identity, so reading follows needs no sign-in, unlike
        // changing them.
        var (_, followers) = await client.Form("korvaneapp/get_followers", null, ("user_id", $"{bob.Id}"));
        var (_, following) = await client.Form("korvaneapp/get_following", null, ("user_id", $"{ada.Id}"));
        var (_, yes) = await client.Form("korvaneapp/is_following", null, ("follower_id", $"{ada.Id}"), ("following_id", $"{bob.Id}"));
        // The same pair the other way round: ada follows bob, which must not count as bob
        // following ada.
        var (_, no) = await client.Form("korvaneapp/is_following", null, ("follower_id", $"{bob.Id}"), ("following_id", $"{ada.Id}"));
        // Comes after the reads because it removes the follow they depend on; the last assertion
        // then checks the removal in the backend.
        await client.Form("korvaneapp/unfollow", ada.ProviderId, ("following_id", $"{bob.Id}"));

        Assert.Equal(HttpStatusCode.BadRequest, self);
        Assert.Equal($$"""[{"id":{{ada.Id}},"user_name":"ada","picture":""}]""", followers);
        Assert.Equal($$"""[{"id":{{bob.Id}},"user_name":"bob","picture":""}]""", following);
        Assert.Contains("true", yes);
        Assert.DoesNotContain("true", no);
        Assert.False(server.Backend.Social.IsFollowing(ada.Id, bob.Id));
    }

    [Fact]
    public async Task A_report_names_an_interactable_that_exists()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 7);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");

        // 1 is the id of the game's post, while its interactable id is 7. A lookup by the wrong
        // kind of id would accept this report.
        var (unknown, _) = await client.Json("korvaneapp/report_game", ada.ProviderId, """{"interactable_id":1,"description":"post id, not interactable"}""");
        var (known, _) = await client.Json("korvaneapp/report_game", ada.ProviderId, """{"interactable_id":7,"description":"it crashes"}""");

        Assert.Equal(HttpStatusCode.NotFound, unknown);
        Assert.Equal(HttpStatusCode.OK, known);
        // Exactly one report also proves that the refused one was not stored.
        var report = Assert.Single(server.Backend.Reports.All());
        Assert.Equal((ada.Id, 7u, "it crashes"), (report.ReporterId, report.InteractableId, report.Description));
    }
}
