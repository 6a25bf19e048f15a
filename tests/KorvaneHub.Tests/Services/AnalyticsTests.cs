/*
 * Checks which events the Analytics calls hand to the hub's recording sink, how ad error codes are
 * translated, and what the desktop log writes to disk. Analytics must be initialized before a call
 * can reach the sink, so the tests do that first except where they check the opposite. The
 * operation table pairs a label with its expected event, and a switch turns the label into the
 * call. The log test bypasses Analytics and sends events straight to an AnalyticsLog.
 */
using Engine.Services;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    [Fact]
    public void Nothing_is_sent_before_the_service_starts_and_nothing_is_kept_for_later()
    {
        Analytics.LevelStarted("Maze", "3", 1f);
        // Started only after the report, so an event held back for later would show up in the sink
        // now.
        Analytics.Initialize();

        Assert.Empty(hub.Sink.Recorded);
    }

    /// <summary>
    /// Some expected events carry less than the call is given. The battery event has value 0
    /// although 4 is passed, the failed download omits its "timeout" text, and the started event
    /// drops its 3 seconds. An ad without info gets the network name "Undefined".
    /// </summary>
    public static TheoryData<string, AnalyticsEvent> Events => new()
    {
        { "level started", new DesignEvent("InGame:LevelStarted:Maze:3", 12.5f) },
        { "music off", new DesignEvent("Settings:MusicChanged:Maze:False", 4f) },
        { "quality", new DesignEvent("Settings:QualityChanged:Maze:2", 4f) },
        { "battery", new DesignEvent("Settings:BatterySaveModeChanged:Maze:On", 0f) },
        { "download failed", new DesignEvent("InGame:InteractableDownloadFailed", 12.5f) },
        { "started", new ProgressionEvent(ProgressionStatus.Start, "Maze") },
        { "ticket spent", new ResourceEvent(ResourceFlow.Sink, "Ticket", 1, "None", "shop_addrandoms") },
        { "ad shown", new AdEvent(AdAction.Show, AdType.RewardedVideo, "Undefined", "ad_request") },
        { "ad failed offline", new AdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Local", "random_button", AdError.Offline) },
        { "ad failed unknown", new AdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Local", "random_button", AdError.Unknown) },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_builds_its_event(string operation, AnalyticsEvent expected)
    {
        Analytics.Initialize();

        // Every label in the table needs a case here. One without a case sends nothing, and the
        // comparison with a single expected event then fails.
        switch (operation)
        {
            case "level started": Analytics.LevelStarted("Maze", "3", 12.5f); break;
            case "music off": Analytics.MusicChanged(false, "Maze", 4f); break;
            case "quality": Analytics.QualityChanged(2, "Maze", 4f); break;
            case "battery": Analytics.BatterySaveModeChanged("On", "Maze", 4f); break;
            case "download failed": Analytics.InteractableDownloadFailed("timeout", 12.5f); break;
            case "started": Analytics.InteractableStarted("Maze", 3f); break;
            case "ticket spent": Analytics.ResourceSpent(Analytics.ResourceCurrencies.Ticket, 1, Analytics.ResourceItemTypes.None, "shop_addrandoms"); break;
            case "ad shown": Analytics.LogAd(AdAction.Show, AdType.RewardedVideo, null, "ad_request"); break;
            case "ad failed offline": Analytics.LogAd(AdAction.FailedShow, AdType.RewardedVideo, new AdInfo("Local"), "random_button", -1009); break;
            case "ad failed unknown": Analytics.LogAd(AdAction.FailedShow, AdType.RewardedVideo, new AdInfo("Local"), "random_button", -26); break;
        }

        // The expected event is a separate object, so this relies on events comparing by value. It
        // also fails if one call sends two events.
        Assert.Equal([expected], hub.Sink.Recorded);
    }

    /// <summary>
    /// Several codes may share one error, as -24 and -5001 do. Zero is not treated as success but
    /// maps to Unknown, as the unlisted -26 does in the table above.
    /// </summary>
    [Theory]
    [InlineData(-23, AdError.InvalidRequest)]
    [InlineData(204, AdError.NoFill)]
    [InlineData(-1000, AdError.Offline)]
    [InlineData(-1001, AdError.Offline)]
    [InlineData(-24, AdError.UnableToPrecache)]
    [InlineData(-5001, AdError.UnableToPrecache)]
    [InlineData(-4205, AdError.InternalError)]
    [InlineData(0, AdError.Unknown)]
    public void Ad_network_codes_map_to_analytics_errors(int code, AdError error) => Assert.Equal(error, Analytics.GetAdError(code));

    [Fact]
    public void The_request_reports_send_nothing()
    {
        // Initialized first, so the empty sink shows that these calls send nothing, not that the
        // service had yet to start.
        Analytics.Initialize();

        Analytics.AdRequest("Maze", "hint", 1f);
        Analytics.PurchaseResponse("Maze", "hint", true);
        Analytics.InteractableCrash();

        Assert.Empty(hub.Sink.Recorded);
    }

    [Fact]
    public void The_desktop_log_appends_one_json_line_per_event()
    {
        var file = Path.Combine(hub.Folder, "analytics.jsonl");
        var log = new AnalyticsLog(file);
        log.Initialize();

        log.Send(new DesignEvent("InGame:RandomClicked", 2f));
        log.Send(new ResourceEvent(ResourceFlow.Source, "Random", 5, "iAP", "shop"));

        // The log is neither closed nor flushed before this read, so each Send must have put its
        // line in the file by the time it returns.
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        // Only a fragment is compared, so other fields may surround it, but the names, their order
        // and the lack of spaces are fixed. The flow in the second line is written as its enum
        // name, not as a number.
        Assert.Contains("\"kind\":\"design\",\"name\":\"InGame:RandomClicked\",\"value\":2", lines[0]);
        Assert.Contains("\"flow\":\"Source\",\"currency\":\"Random\",\"amount\":5,\"itemType\":\"iAP\",\"itemId\":\"shop\"", lines[1]);
    }
}
