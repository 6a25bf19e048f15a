/*
 * Tests the static Ads entry point and its component, from the request for a rewarded ad to the
 * single yes or no answer. StartAds sets up a LocalAdService with short timings, and Show collects
 * the answers in a list. Notices raised through Events land in a second list, and analytics events
 * in the hub's sink. Time passes only through Step and Advance, so the waits are chosen around the
 * 0.5 second load, the 2 second video and the short grace period after a close. ScriptedAdService
 * replaces the local service where a test must choose the order of notices itself.
 */
using Engine;
using Engine.Audio;
using Engine.Services;
using Korvane.Utilities;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Services;

public sealed class AdsTests : IDisposable
{
    readonly HubHost hub = new();
    readonly List<string> heard = [];
    readonly List<bool> answers = [];

    /// <summary>
    /// Each notice is stored as its name, followed by a space and the payload if there is one, so
    /// the tests can compare plain strings. The sink is started here so that ad events are
    /// recorded.
    /// </summary>
    public AdsTests()
    {
        foreach (var name in new[] { "AdGameStop", "AdGameResume", "AdShown_REWARDED", "AdSuccess_REWARDED", "AdFail_REWARDED", "RewardedAdReady" })
            Events.AddEvent(name, payload => heard.Add(payload is null ? name : $"{name} {payload}"));
        hub.Sink.Initialize();
    }

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// The service is configured and assigned before the Ads component is added, so the very first
    /// load already uses the test's settings.
    /// </summary>
    LocalAdService StartAds(Action<LocalAdService>? configure = null)
    {
        var host = new SceneObject("Ads");
        var service = host.AddComponent<LocalAdService>();
        service.LoadDelaySeconds = 0.5f;
        service.WatchSeconds = 2f;
        configure?.Invoke(service);
        Ads.Service = service;
        host.AddComponent<Ads>();
        return service;
    }

    void Show(string placement = "ad_request") => Ads.ShowRewardedAd(placement, answers.Add);

    [Fact]
    public void With_no_ad_ready_a_request_is_answered_no_at_once_and_the_next_is_accepted()
    {
        StartAds();
        // One frame is far less than the 0.5 second load, so the first request finds no ad. The
        // later list of exactly two answers shows that this request was not kept and served
        // afterwards.
        hub.Step();

        Show();
        Assert.Equal([false], answers);
        hub.Host.Advance(1.0);
        Show();
        hub.Host.Advance(3.0);

        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void A_watched_ad_pauses_and_silences_the_game_then_rewards_and_gives_back_its_own_time_scale()
    {
        StartAds();
        hub.Host.Advance(1.0);
        // Values other than 1 show that the ad restores what it found instead of resetting to
        // defaults.
        Time.timeScale = 0.5f;
        AudioListener.volume = 0.8f;
        heard.Clear();

        Show();
        hub.Step(2);
        Assert.Equal((true, 0f, 0f), (Ads.GamePause, Time.timeScale, AudioListener.volume));
        // The time scale is 0 here, yet 2.5 seconds still finish the 2 second video, so the ad
        // must not run on scaled time.
        hub.Host.Advance(2.5);

        Assert.Equal([true], answers);
        Assert.Equal((false, 0.5f, 0.8f), (Ads.GamePause, Time.timeScale, AudioListener.volume));
        // Order matters: the game resumes before success is announced. Ready notices are filtered
        // out because they follow the loading of ads, not this viewing.
        Assert.Equal(["AdGameStop", "AdShown_REWARDED ad_request", "AdGameResume", "AdSuccess_REWARDED ad_request"], heard.Where(e => !e.StartsWith("RewardedAdReady")));
        Assert.Equal<AnalyticsEvent>([
            new AdEvent(AdAction.Show, AdType.RewardedVideo, "Local", "ad_request"),
            new AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "Local", "ad_request"),
        ], hub.Sink.Recorded);
    }

    [Fact]
    public void An_ad_closed_early_answers_no_a_quarter_second_after_the_close()
    {
        var service = StartAds();
        hub.Host.Advance(1.0);
        Show("random_button");
        hub.Step(2);

        service.Close();
        // The checks at 0.2 and about 0.3 seconds bracket the quarter second. The delay leaves
        // room for a reward that arrives after the close.
        hub.Host.Advance(0.2);
        Assert.Empty(answers);
        hub.Host.Advance(0.1);

        Assert.Equal([false], answers);
        Assert.Contains("AdFail_REWARDED random_button", heard);
        Assert.False(Ads.GamePause);
    }

    [Fact]
    public void A_request_while_a_video_runs_is_answered_no_and_the_running_one_still_gets_its_answer()
    {
        StartAds();
        hub.Host.Advance(1.0);
        Show();
        hub.Step(2);
        // A separate list keeps the refused request's answer apart from that of the running video.
        var second = new List<bool>();

        Ads.ShowRewardedAd("random_button", second.Add);
        hub.Host.Advance(2.5);

        Assert.Equal([false], second);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_video_that_fails_to_show_answers_no_and_reports_the_mapped_error()
    {
        StartAds(service => service.ShowFailureCode = -4205);
        hub.Host.Advance(1.0);

        Show();
        hub.Step(2);

        Assert.Equal([false], answers);
        Assert.Contains("AdFail_REWARDED ad_request", heard);
        // The list holds one event only, so a failed show must not also be recorded as a shown ad.
        Assert.Equal([new AdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Local", "ad_request", AdError.InternalError)], hub.Sink.Recorded);
    }

    [Fact]
    public void Failed_loads_are_retried_after_doubling_pauses_of_at_most_64_seconds()
    {
        // Coarse frames keep 200 simulated seconds cheap. Retries then land up to a frame or so
        // late, which is why the pauses are rounded to whole seconds.
        hub.Host.FrameDelta = 0.05;
        var failures = new List<float>();
        var service = StartAds(service =>
        {
            service.NextLoad = AdLoadOutcome.Fail;
            // With no load time, the gaps between failures are the retry pauses alone.
            service.LoadDelaySeconds = 0f;
        });
        service.LoadFailed += _ => failures.Add(Time.time);

        hub.Host.Advance(200.0);

        var pauses = failures.Zip(failures.Skip(1), (earlier, later) => MathF.Round(later - earlier)).ToArray();
        // Eight failures give seven gaps that add up to 190 seconds; the next retry would come
        // near 254, beyond the 200 simulated.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], pauses);
    }

    [Fact]
    public void A_reward_just_after_the_close_still_counts_and_one_after_the_grace_period_is_not_a_second_answer()
    {
        var fake = new ScriptedAdService();
        Ads.Service = fake;
        new SceneObject("Ads").AddComponent<Ads>();
        hub.Step();

        Show();
        fake.Raise(fake.Displayed);
        fake.Raise(fake.Hidden);
        // The reward comes 0.1 seconds after the close, inside the grace period, so the answer is
        // yes. In the second round it comes after 0.5 seconds, when no has already been given, and
        // the list must not grow.
        hub.Host.Advance(0.1);
        fake.Raise(fake.RewardReceived);
        hub.Host.Advance(0.5);
        Assert.Equal([true], answers);

        Show();
        fake.Raise(fake.Displayed);
        fake.Raise(fake.Hidden);
        hub.Host.Advance(0.5);
        fake.Raise(fake.RewardReceived);

        Assert.Equal([true, false], answers);
    }

    [Fact]
    public void Only_the_first_ads_component_of_the_process_stays()
    {
        StartAds();
        var second = new SceneObject("more ads").AddComponent<Ads>();
        hub.Step();

        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_counts_down_and_a_click_on_its_close_button_ends_the_ad(bool watchToTheEnd)
    {
        var overlay = new AdOverlay();
        var service = StartAds(service => service.View = overlay);
        new SceneObject("Event System").AddComponent<Engine.UI.EventSystem>();
        hub.Host.Advance(1.0);
        Show();
        hub.Step(2);
        Assert.Equal("Reward in 2", overlay.Countdown!.text);

        // The finished ad stays on screen with its overlay until the click, so both cases end
        // through the close button.
        if (watchToTheEnd) hub.Host.Advance(2.5);
        Assert.Equal(watchToTheEnd ? "Reward granted" : "Reward in 2", overlay.Countdown!.text);
        ClickTopRightCorner();
        // Outlasts the grace period, after which an ad closed early is answered.
        hub.Host.Advance(0.5);

        Assert.Equal([watchToTheEnd], answers);
        Assert.False(service.IsShowing);
        Assert.Null(overlay.CloseButton);
    }

    /// <summary>
    /// Press and release get a frame each, so that the event system sees both halves of the click.
    /// </summary>
    void ClickTopRightCorner()
    {
        var corner = new Vector2(Screen.width - 60, 60);
        hub.Host.Input.PointerDown(0, corner);
        hub.Step();
        hub.Host.Input.PointerUp(0, corner);
        hub.Step();
    }

    /// <summary>An ad service whose every notice the test raises itself; its ad is always ready.</summary>
    sealed class ScriptedAdService : IRewardedAdService
    {
        public bool IsInitialized => true;

        public event Action? Initialized;
        public event Action<AdInfo?>? Loaded;

        // Never raised in these tests.
        event Action<AdErrorInfo>? IRewardedAdService.LoadFailed { add { } remove { } }
        event Action<AdInfo?>? IRewardedAdService.Clicked { add { } remove { } }
        event Action<AdErrorInfo?, AdInfo?>? IRewardedAdService.DisplayFailed { add { } remove { } }

        /// <summary>
        /// These are plain delegate fields, not events, so a test can read and raise them from
        /// outside the class. The explicit interface events below add subscribers to them.
        /// </summary>
        public Action<AdInfo?>? Displayed;
        public Action<AdInfo?>? Hidden;
        public Action<AdInfo?>? RewardReceived;

        event Action<AdInfo?>? IRewardedAdService.Displayed { add => Displayed += value; remove => Displayed -= value; }
        event Action<AdInfo?>? IRewardedAdService.Hidden { add => Hidden += value; remove => Hidden -= value; }
        event Action<AdInfo?>? IRewardedAdService.RewardReceived { add => RewardReceived += value; remove => RewardReceived -= value; }

        /// <summary>
        /// A null delegate, meaning nobody has subscribed, is ignored.
        /// </summary>
        public void Raise(Action<AdInfo?>? notice) => notice?.Invoke(new AdInfo("Scripted"));

        public void Initialize() => Initialized?.Invoke();

        /// <summary>
        /// Reports the load within the call itself, so tests need not wait for one.
        /// </summary>
        public void LoadRewardedAd(string unitId) => Loaded?.Invoke(null);

        public bool IsRewardedAdReady(string unitId) => true;

        /// <summary>
        /// Does nothing, so an ad counts as displayed, rewarded or hidden only when the test raises
        /// that notice.
        /// </summary>
        public void ShowRewardedAd(string unitId, string placement) { }
    }
}
