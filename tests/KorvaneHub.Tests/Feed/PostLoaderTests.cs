/*
 * Follows the catalogue loader from start to announcement, with the network up or down and in feed
 * or random-play mode. The constructor records four hub events as text, in the order they are
 * raised, and the tests compare that list, the stored app data and the connection error popup.
 * Network state and the last played post must be set before the loader is started, since it acts
 * on them in its first frame. A failed load ends in one of two ways: the last played post is
 * opened, or the popup waits for a retry.
 */
using Engine;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

/// <summary>The catalogue loader against the local backend (no content needed), online and off, in both hub modes.</summary>
public sealed class PostLoaderTests : IDisposable
{
    readonly FeedScene hub = new(contentRoot: null);
    readonly SwitchableNetwork network = new();
    readonly List<string> raised = [];

    public PostLoaderTests()
    {
        ConnectionCheck.Reachability = network;
        // Each entry is the event name, a space and the payload, so an event without a payload
        // keeps its trailing space, as in "HideLoadingScreen ".
        foreach (var name in new[] { PlatformEvents.ShowLoadingScreen, PlatformEvents.HideLoadingScreen, PlatformEvents.PostInfosDownloaded, PlatformEvents.OnFirstInteractableLoad })
            Events.AddEvent(name, payload => raised.Add($"{name} {Describe(payload)}"));
    }

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// A post is reduced to its id, for example "post 7"; other payloads use their own text, so a
    /// boolean reads "False" or "True".
    /// </summary>
    static string Describe(object? payload) => payload switch
    {
        null => "",
        PostInfo post => $"post {post.id}",
        _ => payload.ToString()!,
    };

    PostLoader StartLoader(bool feedMode = true)
    {
        // The mode is set before the component is added, so the loader already finds it when it
        // starts on the step that follows.
        AppData.Instance!._isInfScroll = feedMode;
        var loader = new SceneObject("Loader").AddComponent<PostLoader>();
        hub.Hub.Step();
        return loader;
    }

    /// <summary>
    /// Matches the whole entry, and one recorded earlier counts as well, so this cannot be used to
    /// wait for a second identical notice.
    /// </summary>
    void WaitFor(string notice) => hub.Hub.StepUntil(() => raised.Contains(notice), notice);

    static ConnectionErrorPopup? Popup() => SceneObject.FindObjectOfType<ConnectionErrorPopup>();

    /// <summary>
    /// The notices are compared as one joined string, which fixes their order as well as their
    /// number. In feed mode the loading screen is left up when the catalogue is announced.
    /// Categories arrive on their own, so they are waited for separately.
    /// </summary>
    [Theory]
    [InlineData(true, "ShowLoadingScreen ,PostInfosDownloaded False")]
    [InlineData(false, "ShowLoadingScreen ,HideLoadingScreen ,PostInfosDownloaded False")]
    public void Online_the_catalogue_is_stored_and_announced_and_only_random_play_hides_the_loading_screen(bool feedMode, string notices)
    {
        StartLoader(feedMode);

        WaitFor("PostInfosDownloaded False");

        Assert.Equal(notices, string.Join(',', raised));
        Assert.Equal(hub.Posts.Values.Select(post => post.id).Order(), AppData.PostInfos.Keys.Order());
        hub.Hub.StepUntil(() => AppData.Categories.ContainsKey(1), "the categories");
        Assert.Null(AppData.Categories[1].icon);
    }

    /// <summary>
    /// The loader needs both the saved record and the last post's id. The list is compared right
    /// after the first step, and it holds no request to show the loading screen.
    /// </summary>
    [Fact]
    public void Offline_with_a_post_played_before_it_plays_that_post_and_shows_no_dialog()
    {
        var last = hub.Posts["missing"];
        PostInfo.Save(last);
        AppData.LastLoadedPostId = last.id;
        network.Up = false;

        StartLoader();

        Assert.Equal(["HideLoadingScreen ", $"OnFirstInteractableLoad post {last.id}"], raised);
        Assert.Null(Popup());
    }

    /// <summary>
    /// Address and reason must stand in the same warning. The reason for the backend case ends
    /// before the status, so 503 is checked on its own; an unreachable network has no status to
    /// report.
    /// </summary>
    [Theory]
    [InlineData("no network", "the network is not reachable")]
    [InlineData("backend failing", "korvaneapp/get_contents failed: ")]
    public void A_catalogue_that_fails_is_logged_with_its_address_and_reason(string failure, string reason)
    {
        using var log = Log.Capture();
        if (failure == "no network") network.Up = false;
        else hub.Backend.Server.Faults.Fail("korvaneapp/get_contents", 503);

        StartLoader();
        hub.Hub.StepUntil(() => Popup() is not null, "the connection error");

        var warnings = log.At(LogLevel.Warning).Select(entry => entry.Message).ToList();
        Assert.Contains(warnings, line => line.Contains(KorvaneSettings.KorvaneBackendURL) && line.Contains(reason) && (failure == "no network" || line.Contains("503")));
    }

    /// <summary>
    /// Nothing was played before, so there is no post to fall back on and the popup offers no way
    /// to cancel.
    /// </summary>
    [Fact]
    public void Offline_on_a_fresh_install_only_Retry_is_offered_and_a_successful_retry_reports_an_asked_for_catalogue()
    {
        network.Up = false;
        var loader = StartLoader();
        hub.Hub.Step(2);
        var popup = Popup()!;
        Assert.Equal(PostLoader.ConnectionErrorMessage, popup.optionalMessageText!.text);
        Assert.False(popup.cancelButton!.gameObject.activeSelf);
        Assert.True(loader.IsWaitingForRetry);

        network.Up = true;
        popup.Retry();

        // The payload tells a catalogue the user asked for, True, from one loaded at start, False;
        // the retry must raise only the first kind.
        WaitFor("PostInfosDownloaded True");
        Assert.False(loader.IsWaitingForRetry);
        Assert.DoesNotContain("PostInfosDownloaded False", raised);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void When_the_network_returns_with_no_catalogue_only_random_play_reloads(bool feedMode, bool reloads)
    {
        // A last played post lets the loader start offline without opening the popup, which would
        // hold back the reload. The status check before the start records the loss, so the later
        // check counts as a return.
        var last = hub.Posts["missing"];
        PostInfo.Save(last);
        AppData.LastLoadedPostId = last.id;
        network.Up = false;
        ConnectionCheck.CheckConnectionStatus();
        StartLoader(feedMode);

        network.Up = true;
        ConnectionCheck.CheckConnectionStatus();
        if (reloads) WaitFor("PostInfosDownloaded False");
        else hub.Hub.Step(30);

        Assert.Equal(reloads, raised.Contains("PostInfosDownloaded False"));
    }

    /// <summary>
    /// Random play would reload when the network returns, but here no post was played before, so
    /// the popup is open and the next load is left to its Retry button.
    /// </summary>
    [Fact]
    public void While_the_connection_error_waits_for_Retry_a_returning_network_does_not_reload_behind_it()
    {
        network.Up = false;
        ConnectionCheck.CheckConnectionStatus();
        var loader = StartLoader(feedMode: false);
        Assert.True(loader.IsWaitingForRetry);

        network.Up = true;
        ConnectionCheck.CheckConnectionStatus();
        hub.Hub.Step(30);

        Assert.DoesNotContain(raised, notice => notice.StartsWith("PostInfosDownloaded"));
    }

    [Fact]
    public void A_catalogue_that_repeats_a_post_keeps_its_first_record_and_stores_the_rest()
    {
        var loader = StartLoader();
        WaitFor("PostInfosDownloaded False");
        var first = new PostInfo(1, "samples/one");
        var repeat = new PostInfo(1, "samples/again");
        var other = new PostInfo(2, "samples/two");

        // Hands the loader a finished list directly, after a first catalogue has already been
        // stored. The keys must then be exactly 1 and 2, so the earlier posts are gone, the second
        // record with id 1 is dropped without failing the rest, and the new catalogue is announced
        // again.
        loader.OnPostInfosComplete([first, repeat, other]);

        Assert.Equal([1, 2], AppData.PostInfos.Keys);
        Assert.Same(first, AppData.PostInfos[1]);
        Assert.Equal(2, raised.Count(notice => notice == "PostInfosDownloaded False"));
    }
}
