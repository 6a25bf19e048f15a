/*
 * Checks how games in a content folder turn into posts and how the catalogue calls list, filter,
 * like and count them, along with the handling of malformed input and the request log's limit.
 * ContentFixture writes the games, DevServer.Start reads them into posts owned by a user named
 * after the company, and Client sends the requests. Tests about bad input or the log start the
 * server without content. State that has no call in the test is set or read through
 * server.Backend.
 */
using System.Net;
using System.Text.Json;
using Korvane.DevServer.Http;

namespace Korvane.DevServer.Tests;

public class CatalogueTests
{
    [Fact]
    public async Task Games_in_the_content_folder_become_posts_by_their_company()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 41, version: "1.2.0", category: 2).AddGame("zeta", "maze", 42);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);

        var (status, body) = await client.Form("korvaneapp/get_contents", null, ("api_version", "0.0.773"), ("app_version", "1.0"));

        Assert.Equal(HttpStatusCode.OK, status);
        var posts = Client.Parse(body).EnumerateArray().ToList();
        // A post's path is company/game, and the order of the list is part of the check.
        Assert.Equal(["acme/rocket", "zeta/maze"], posts.Select(post => post.GetProperty("path").GetString()));
        var rocket = posts[0];
        Assert.Equal(41u, rocket.GetProperty("interactable_id").GetUInt32());
        Assert.Equal("1.2.0", rocket.GetProperty("version").GetString());
        Assert.Equal(2, rocket.GetProperty("category_id").GetInt32());
        // No user was created by hand: the server made "acme" from the company folder and gave it
        // the post.
        Assert.Equal("acme", server.Backend.Users.Find(rocket.GetProperty("user_id").GetInt32())!.UserName);
    }

    [Fact]
    public async Task A_restart_keeps_likes_and_takes_new_versions_and_new_games()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 41, version: "1.0.0");
        // The database path is what lets the second server see the first one's likes; both servers
        // share these options.
        var options = new DevServerOptions { ContentRoot = content.Root, DatabasePath = content.DatabasePath };
        int postId;
        // The block disposes the first server before the content changes and before the second one
        // opens the same database.
        await using (var first = DevServer.Start(options))
        {
            var fan = first.Backend.Users.Create("fan", "A Fan", "fan@example.test");
            postId = first.Backend.Posts.FindByPath("acme/rocket")!.Id;
            first.Backend.Social.SetLike(fan.Id, postId, liked: true);
        }
        // The first game keeps its path and id and only raises its version, while the second is
        // new to the company.
        content.AddGame("acme", "rocket", 41, version: "2.0.0").AddGame("acme", "maze", 43);

        await using var second = DevServer.Start(options);

        // The like is looked up by the old post id, so the restart must update the existing post;
        // a fresh one would have lost the count.
        Assert.Equal(1, second.Backend.Social.LikeCount(postId));
        Assert.Equal("2.0.0", second.Backend.Posts.Find(postId)!.Version);
        Assert.NotNull(second.Backend.Posts.FindByPath("acme/maze"));
        // Two starts and two games must still leave a single acme user.
        Assert.Single(second.Backend.Users.All(), user => user.UserName == "acme");
    }

    /// <summary>
    /// "%" would match every post as an SQL LIKE wildcard, and the quoted text would do so if it
    /// were spliced into the statement; both must find nothing because no post contains them.
    /// Category 0 means no category filter. The expected order is by path, not the order in which
    /// the test adds the games.
    /// </summary>
    public static TheoryData<(string Field, string Value)[], string[]> Filters => new()
    {
        { [], ["acme/maze", "acme/rocket", "zeta/puzzle"] },
        { [("query", "maze")], ["acme/maze"] },
        { [("query", "%")], [] },
        { [("query", "' OR 1=1 --")], [] },
        { [("category_id", "2")], ["zeta/puzzle"] },
        { [("category_id", "0")], ["acme/maze", "acme/rocket", "zeta/puzzle"] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task The_catalogue_filters_by_text_and_category_taking_the_text_literally((string Field, string Value)[] filter, string[] paths)
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 1).AddGame("acme", "maze", 2).AddGame("zeta", "puzzle", 3, category: 2);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);

        // The null identity asks for the whole catalogue, which the filter then narrows.
        var (_, body) = await client.Form("korvaneapp/get_contents", null, [("api_version", "0.0.773"), .. filter]);

        Assert.Equal(paths, Client.Parse(body).EnumerateArray().Select(post => post.GetProperty("path").GetString()));
    }

    [Fact]
    public async Task The_following_feed_holds_the_posts_of_the_followed_authors_only()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 1).AddGame("zeta", "puzzle", 2);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);
        var fan = server.Backend.Users.Create("fan", "A Fan", "");
        // Only zeta is followed, so acme's post must be absent from the feed.
        server.Backend.Social.Follow(fan.Id, server.Backend.Users.FindByName("zeta")!.Id);

        // The identity changes what this endpoint returns: a known user gets the feed of followed
        // authors, "-1" is refused, and no identity, as in the tests above, gets the whole
        // catalogue.
        var (status, body) = await client.Form("korvaneapp/get_contents", fan.ProviderId, ("api_version", "0.0.773"));
        var (signedOut, _) = await client.Form("korvaneapp/get_contents", "-1", ("api_version", "0.0.773"));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(["zeta/puzzle"], Client.Parse(body).EnumerateArray().Select(post => post.GetProperty("path").GetString()));
        Assert.Equal(HttpStatusCode.Unauthorized, signedOut);
    }

    [Fact]
    public async Task Likes_and_plays_are_counted_per_post()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 1);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);
        var fan = server.Backend.Users.Create("fan", "A Fan", "");
        int post = server.Backend.Posts.FindByPath("acme/rocket")!.Id;

        await client.Json("korvaneapp/like", fan.ProviderId, $$"""{"content_id":{{post}},"is_liked":true}""");
        // Plays are sent twice and without an identity, so they count per call and need no
        // sign-in.
        await client.Json("korvaneapp/set_play_count", null, $$"""{"content_id":{{post}}}""");
        await client.Json("korvaneapp/set_play_count", null, $$"""{"content_id":{{post}}}""");
        var (_, mine) = await client.Json("korvaneapp/like_count", fan.ProviderId, $$"""{"content_id":{{post}}}""");
        // The count is the same for everyone, but is_liked depends on the caller and is false for
        // a signed-out one.
        var (_, anyone) = await client.Json("korvaneapp/like_count", "-1", $$"""{"content_id":{{post}}}""");
        var (_, plays) = await client.Json("korvaneapp/get_play_count", null, $$"""{"content_id":{{post}}}""");
        // No post has the id 999, which must be reported as not found and not as zero plays.
        var (missing, _) = await client.Json("korvaneapp/get_play_count", null, """{"content_id":999}""");

        Assert.Equal($$"""{"content_id":{{post}},"like_count":1,"is_liked":true}""", mine);
        Assert.Equal($$"""{"content_id":{{post}},"like_count":1,"is_liked":false}""", anyone);
        Assert.Equal("""{"play_count":2}""", plays);
        Assert.Equal(HttpStatusCode.NotFound, missing);
    }

    /// <summary>
    /// The rows fail at different depths: a field of the wrong type, text that is not JSON, and
    /// valid JSON that is an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("korvaneapp/public_user", "{\"user_id\":\"one\"}")]
    [InlineData("korvaneapp/like_count", "not json")]
    [InlineData("korvaneapp/like_count", "[1]")]
    public async Task Malformed_bodies_are_refused_with_a_reason(string endpoint, string json)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);

        var (status, body) = await client.Json(endpoint, null, json);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Client.Parse(body).GetProperty("error").GetString()));
    }

    /// <summary>
    /// The NUL stands inside the text, at its end or alone, in text fields as well as in numeric
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("korvaneapp/get_contents", "search_text", "rock\0et")]
    [InlineData("korvaneapp/get_contents", "api_version", "0.0.773\0")]
    [InlineData("korvaneapp/follow", "following_id", "1\0")]
    [InlineData("korvaneapp/get_followers", "user_id", "\0")]
    [InlineData("korvaneapp/is_following", "follower_id", "1\0")]
    public async Task A_nul_character_in_a_form_field_is_refused_with_a_reason(string endpoint, string field, string value)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");

        // Usable values for the common fields come first and the tested one last, so a field such
        // as user_id is sent twice and the NUL is in its second value.
        var (status, body) = await client.Form(endpoint, ada.ProviderId,
            ("api_version", "0.0.773"), ("follower_id", $"{ada.Id}"), ("following_id", $"{ada.Id}"), ("user_id", $"{ada.Id}"), (field, value));

        Assert.True(status == HttpStatusCode.BadRequest, body);
        // The status alone would not be enough: ada following herself is a bad request too, so the
        // reason has to name the NUL.
        Assert.Contains("NUL", Client.Parse(body).GetProperty("error").GetString());
    }

    [Fact]
    public async Task The_request_log_stays_bounded_however_many_requests_arrive()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        string padding = new('x', 60_000);

        // 400 bodies of about 60,000 characters come to some 24 million, and the changing number
        // at the end tells them apart.
        for (int i = 0; i < 400; i++)
            await client.Form("korvaneapp/get_contents", null, ("api_version", "0.0.773"), ("search_text", padding + i));

        Assert.True(server.Requests.BodyBytes <= RequestLog.MaxBodyBytes);
        // Fewer entries than requests proves that the limit was reached and entries were dropped.
        Assert.True(server.Requests.All.Count < 400);
        // The newest entry is last and must survive. search_text is the final form field, so its
        // body ends with the loop's last number, 399.
        Assert.EndsWith("399", server.Requests.All[^1].BodyText);
        var (status, _) = await client.Form("korvaneapp/get_contents", null, ("api_version", "0.0.773"));
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task Categories_list_every_category_a_game_uses()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 1, category: 9);
        await using var server = DevServer.Start(new DevServerOptions { ContentRoot = content.Root });
        using var client = new Client(server);

        // The address is joined without a slash, so BackendUrl has to end in one.
        var (_, body) = await client.Get(server.Addresses.BackendUrl + "korvaneapp/categories");

        var categories = Client.Parse(body).EnumerateArray().ToDictionary(c => c.GetProperty("id").GetInt32(), c => c.GetProperty("name").GetString());
        Assert.Equal("Category 9", categories[9]);
        // The icon must be a JSON string even if it has nothing to show; null would fail here.
        Assert.Equal(JsonValueKind.String, Client.Parse(body)[0].GetProperty("icon").ValueKind);
    }
}
