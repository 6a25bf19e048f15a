/*
 * Checks PostInfo as a record and as the feed's source: copying, growing an endless feed, building
 * local paths, reading dates, and saving to and loading from preferences. It also covers the
 * random picks and the validity check of a game server's connection data. Most tests are tables of
 * inputs and expected results. The host supplies the storage and folders that these calls use, and
 * captured logs show when an input was refused.
 */
using Engine;
using Engine.Storage;
using Korvane;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Data;

public sealed class PostInfoTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// The id defaults to 0 for tests that only care about the path.
    /// </summary>
    static PostInfo Post(string path, int id = 0) => new(id, path);

    [Fact]
    public void A_copy_keeps_the_backends_fields_and_the_index_and_starts_the_client_counters_over()
    {
        var post = new PostInfo(4, "acme/rocket")
        {
            interactable_id = 41, title = "t", description = "d", user_id = 2, category_id = 3, version = "1", created_at = "c",
            index = 8, hasLoadedBefore = true, failedDownloadCounter = 3,
        };

        var copy = post.Copy();

        Assert.NotSame(post, copy);
        Assert.Equal((4, "t", "d", 2, 3, "acme/rocket", "1", "c", 8), (copy.id, copy.title, copy.description, copy.user_id, copy.category_id, copy.path, copy.version, copy.created_at, copy.index));
        // The interactable id, the loaded flag and the failure count were all set on the source,
        // so default values here prove they were left out of the copy.
        Assert.Equal((0u, false, 0), (copy.interactable_id, copy.hasLoadedBefore, copy.failedDownloadCounter));
    }

    /// <summary>
    /// In the first row index 3 is past a, b, c, so copies of c, a, b are appended; c would then
    /// follow c at the seam and changes places with a, giving a, b, c, a, c, b and "a" at index 3.
    /// A template of one post has nothing to change places with. In the third row index 5 takes two
    /// batches, from 2 posts to 4 to 6. A finite feed, an empty template or a negative index adds
    /// nothing.
    /// </summary>
    public static TheoryData<string[], string[], int, bool, string[], string?> Feeds => new()
    {
        // list, template, index, infinite → list afterwards, fetched path
        { ["a", "b", "c"], ["c", "a", "b"], 3, true, ["a", "b", "c", "a", "c", "b"], "a" },
        { ["a"], ["a"], 1, true, ["a", "a"], "a" },
        { ["a", "b"], ["a", "b"], 5, true, ["a", "b", "a", "b", "a", "b"], "b" },
        { ["a", "b"], ["x"], 2, false, ["a", "b"], null },
        { [], [], 0, true, [], null },
        { ["a"], [], 0, true, ["a"], "a" },
        { ["a"], ["b"], -1, true, ["a"], null },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void An_endless_feed_grows_by_batches_of_copies_and_moves_a_repeat_at_the_seam(string[] list, string[] template, int index, bool infinite, string[] after, string? fetched)
    {
        var posts = list.Select(path => Post(path)).ToList();
        var catalogue = template.Select(path => Post(path)).ToList();

        // Shuffling is off, so each batch keeps the template's order and the table can state exact
        // results.
        var post = PostInfo.GetPostInfo(posts, catalogue, index, infinite, shuffleOnEnd: false);

        // GetPostInfo changes the list it is given, so the list is checked as well as the return
        // value.
        Assert.Equal(after, posts.Select(p => p.path));
        Assert.Equal(fetched, post?.path);
        // The returned post carries the index it was asked for, not one from its place in the
        // template.
        if (post is not null) Assert.Equal(index, post.index);
        // Appended posts must be copies: an object shared with the catalogue would show the same
        // index and counters at each of its places in the feed.
        Assert.All(posts.Skip(list.Length), appended => Assert.DoesNotContain(appended, catalogue));
    }

    [Fact]
    public void A_shuffled_feed_with_nothing_listed_yet_ends_instead_of_looping()
    {
        var posts = new List<PostInfo>();

        // The template has posts and the feed is endless, yet the answer is null; without
        // shuffling, an endless feed can grow from its template.
        Assert.Null(PostInfo.GetPostInfo(posts, [Post("a"), Post("b")], 0, isInfinite: true, shuffleOnEnd: true));
    }

    /// <summary>
    /// A count below zero picks nothing, and one above the length is cut to the 5 values there are.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    public void Random_elements_are_a_shuffled_cut_of_the_sequence(int n, int count)
    {
        var picked = PostInfoExtension.GetRandomElements([1, 2, 3, 4, 5], n);

        Assert.Equal(count, picked.Count);
        // The source has no duplicates, so a repeated value would mean that one element was picked
        // twice.
        Assert.Equal(count, picked.Distinct().Count());
        Assert.All(picked, value => Assert.InRange(value, 1, 5));
    }

    /// <summary>
    /// Empty segments are dropped and the last two remaining ones count, so "games/acme/rocket"
    /// gives "acme/rocket". Backslashes separate as well, which leaves x and rocket in the fifth
    /// row. "%2e%2e" is the escaped form of ".." and is refused like it.
    /// </summary>
    [Theory]
    [InlineData("acme/rocket", "acme/rocket")]
    [InlineData("/acme//rocket/", "acme/rocket")]
    [InlineData("games/acme/rocket", "acme/rocket")]
    [InlineData("acme/%2e%2e", null)]
    [InlineData("acme\\..\\..\\x/rocket", "x/rocket")]
    [InlineData("acme/..", null)]
    [InlineData("acme/.", null)]
    [InlineData("../rocket", null)]
    public void The_local_path_is_the_company_then_the_game_under_the_bundle_folder_and_only_safe_names_count(string path, string? local)
    {
        var post = Post(path);
        using var refusal = Log.Capture();

        // Reading LocalPath is what logs a refusal, so this line has to come before the log is
        // examined.
        Assert.Equal(local is null ? null : Path.Combine([KorvaneSettings.LocalBundleDirectory, .. local.Split('/')]), post.LocalPath);
        Assert.Equal(local is null, refusal.At(LogLevel.Error).Any(e => e.Message.Contains(" is refused: ", StringComparison.Ordinal)));
        // The thumbnail folder may still exist for a refused path, but it must lie below the
        // bundle folder. The separator is part of the prefix so that a neighbouring folder whose
        // name merely begins the same does not pass.
        if (local is null && post.LocalThumbnailFolder is { } folder)
            Assert.StartsWith(KorvaneSettings.LocalBundleDirectory + Path.DirectorySeparatorChar, folder);
    }

    [Theory]
    [InlineData("2024-05-01T10:00:00Z", true)]
    [InlineData("yesterday", false)]
    [InlineData("", false)]
    public void The_creation_time_reads_as_a_date_or_as_none(string text, bool parses)
    {
        var post = new PostInfo { created_at = text };

        // Text that is not a date gives null rather than an exception.
        Assert.Equal(parses, post.CreatedAt is not null);
    }

    [Fact]
    public void A_record_is_saved_by_id_and_loads_back_and_one_without_a_path_is_not_saved()
    {
        // A negative id is an ordinary key: the record lands under "PostInfo-9999".
        var post = new PostInfo(-9999, "acme/rocket") { title = "Rocket", hasLoadedBefore = true };
        using var log = Log.Capture();

        PostInfo.Save(post);
        PostInfo.Save(new PostInfo(5, ""));
        // Written past Save, to have a stored record that cannot be parsed; loading it must give
        // null and not throw.
        Prefs.SetString("PostInfo6", "{not json");

        var loaded = PostInfo.Load(-9999);
        Assert.Equal(("acme/rocket", "Rocket", true), (loaded!.path, loaded.title, loaded.hasLoadedBefore));
        Assert.True(Prefs.HasKey("PostInfo-9999"));
        // Null here follows from Save having refused the post without a path, which the warning
        // below confirms.
        Assert.Null(PostInfo.Load(5));
        Assert.Null(PostInfo.Load(6));
        Assert.Contains(log.At(LogLevel.Warning), entry => entry.Message == "Can not save postinfo url");
    }

    /// <summary>
    /// Null means the record is usable. Each other row spoils one field, so the message shows which
    /// check spoke.
    /// </summary>
    [Theory]
    [InlineData("""{"server_ip":"10.0.0.2","port":7777,"tick_rate":30}""", null)]
    [InlineData("""{"server_ip":"10.0.0.2","port":0,"tick_rate":30}""", "The game server's port is 0.")]
    [InlineData("""{"server_ip":"10.0.0.2","port":7777,"tick_rate":0}""", "The game server's tick rate is 0.")]
    [InlineData("""{"port":7777,"tick_rate":30}""", "The game server has no address.")]
    public void A_connection_record_says_why_it_cannot_be_used(string json, string? problem)
    {
        Assert.Equal(problem, Engine.Json.Json.FromJson<ConnectionData>(json)!.Problem());
    }
}
