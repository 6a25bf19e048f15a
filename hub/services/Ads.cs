using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Audio;
using Engine.Services;
using Engine.Storage;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// Rewarded videos through the ad service. While a video is on screen the game is paused and silent; the
/// outcome goes to the caller's callback, to the bus and to analytics. Every accepted request is answered
/// exactly once: a request made while another runs is answered "no" at once, and a reward that arrives after
/// the close was already answered "no" is not answered again. The state is process-wide; the first
/// component of the process is the one that stays.
/// </summary>
public sealed class Ads : ScriptBase
{
    const string InterstitialLastShownKey = "InterstitialLastShown";
    const string InterstitialShownCountKey = "InterstitialShownCount";
    const float CloseGraceSeconds = 0.25f;
    const int MaxBackOffExponent = 6;

    static bool _RewardedAdTrying;
    // True while no request waits for its answer.
    static bool _RewardedHandled;
    static int requestNumber;
    static Action<bool>? RewardedCallBack;
    static bool isConstructed;
    static float _InterstitialLastShown;
    static float timeScaleBeforeAd, listenerVolumeBeforeAd;

    static Ads()
    {
        ProcessState.Register(typeof(Ads), Reset);
        Reset();
    }

    int retryAttempt;

    /// <summary>The rewarded ad unit of the ad account; a setting of the build.</summary>
    public static string rwUnitId { get; set; }

    /// <summary>The ad service; when none is set, the component brings the desktop's own.</summary>
    public static IRewardedAdService? Service { get; set; }

    /// <summary>The placement of the current request, sent with its bus events and analytics.</summary>
    public static string LastRewardedPlacement { get; private set; }

    /// <summary>A video is on screen.</summary>
    public static bool GamePause { get; private set; }

    public static int InterstitialShownCount
    {
        get => Prefs.GetInt(InterstitialShownCountKey, 0);
        set => Prefs.SetInt(InterstitialShownCountKey, value);
    }

    /// <summary>Counts the accepted rewarded requests.</summary>
    public static float InterstitialLastShown
    {
        get => _InterstitialLastShown > 0f ? _InterstitialLastShown : _InterstitialLastShown = Prefs.GetFloat(InterstitialLastShownKey, 0f);
        set
        {
            _InterstitialLastShown = value;
            Prefs.SetFloat(InterstitialLastShownKey, value);
        }
    }

    /// <summary>Shows a rewarded video; the callback gets true when the reward was granted, else false, once.</summary>
    public static void ShowRewardedAd(string placement, Action<bool>? rewardedCallBack)
    {
        if (_RewardedAdTrying)
        {
            rewardedCallBack?.Invoke(false);
            return;
        }
        requestNumber++;
        RewardedCallBack = rewardedCallBack;
        LastRewardedPlacement = placement ?? "";
        InterstitialLastShown += 1f;
        _RewardedAdTrying = true;
        _RewardedHandled = false;
        if (Service?.IsRewardedAdReady(rwUnitId) == true)
        {
            Service.ShowRewardedAd(rwUnitId, LastRewardedPlacement);
            return;
        }
        _RewardedAdTrying = false;
        Answer(false);
    }

    /// <summary>Pauses and silences the game for a video, remembering how it was.</summary>
    public static void StopGame()
    {
        if (GamePause) return;
        GamePause = true;
        timeScaleBeforeAd = Time.timeScale;
        listenerVolumeBeforeAd = AudioListener.volume;
        AudioListener.volume = 0f;
        Time.timeScale = 0f;
        Events.InvokeEvent(EventName.AdGameStop, null);
    }

    /// <summary>Gives the game back its time scale and volume from before the video, not a fixed 1.</summary>
    public static void ResumeGame()
    {
        if (!GamePause) return;
        GamePause = false;
        Time.timeScale = timeScaleBeforeAd;
        AudioListener.volume = listenerVolumeBeforeAd;
        Events.InvokeEvent(EventName.AdGameResume, null);
    }

    /// <summary>There are no interstitials: nothing is shown and the callback is never called.</summary>
    public static void ShowInterstitialAd(string placement, Action<bool>? interstitialCallBack) { }

    public static void ShowBanner() { }

    public static void HideBanner() { }

    protected override void Awake()
    {
        Service ??= gameObject.AddComponent<LocalAdService>();
        Service.Initialized += () => { };
        Service.Initialize();
    }

    protected override void Start()
    {
        if (isConstructed) Destroy(this);
        else isConstructed = true;
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (Service is not { } service) return;
        service.Initialized += LoadRewardedAd;
        service.Loaded += OnRewardedAdLoadedEvent;
        service.LoadFailed += OnRewardedAdLoadFailedEvent;
        service.Displayed += OnRewardedShow;
        service.Clicked += OnRewardedClick;
        service.RewardReceived += OnRewardedSuccess;
        service.DisplayFailed += OnRewardedFailed;
        service.Hidden += OnRewardedClose;
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        if (Service is not { } service) return;
        service.Loaded -= OnRewardedAdLoadedEvent;
        service.LoadFailed -= OnRewardedAdLoadFailedEvent;
        service.Displayed -= OnRewardedShow;
        service.Clicked -= OnRewardedClick;
        service.RewardReceived -= OnRewardedSuccess;
        service.DisplayFailed -= OnRewardedFailed;
        service.Hidden -= OnRewardedClose;
    }

    void LoadRewardedAd() => Service?.LoadRewardedAd(rwUnitId);

    void OnRewardedAdLoadedEvent(AdInfo? info)
    {
        retryAttempt = 0;
        Events.InvokeEvent(EventName.RewardedAdReady, info is not null);
    }

    // 2, 4, 8, … 64 seconds, then 64 for every further failure.
    void OnRewardedAdLoadFailedEvent(AdErrorInfo error)
    {
        retryAttempt++;
        StartCoroutine(LoadAfter(MathF.Pow(2f, Math.Min(MaxBackOffExponent, retryAttempt))));
    }

    void OnRewardedShow(AdInfo? info)
    {
        StopGame();
        Events.InvokeEvent(EventName.AdShown_REWARDED, LastRewardedPlacement);
        Analytics.LogAd(AdAction.Show, AdType.RewardedVideo, info, LastRewardedPlacement);
    }

    void OnRewardedClick(AdInfo? info) => Analytics.LogAd(AdAction.Clicked, AdType.RewardedVideo, info, LastRewardedPlacement);

    void OnRewardedSuccess(AdInfo? info)
    {
        if (_RewardedHandled) return;
        _RewardedAdTrying = false;
        Answer(true);
        ResumeGame();
        Events.InvokeEvent(EventName.AdSuccess_REWARDED, LastRewardedPlacement);
        Analytics.LogAd(AdAction.RewardReceived, AdType.RewardedVideo, info, LastRewardedPlacement);
    }

    void OnRewardedFailed(AdErrorInfo? error, AdInfo? info)
    {
        LoadRewardedAd();
        _RewardedAdTrying = false;
        bool unanswered = !_RewardedHandled;
        Answer(false);
        ResumeGame();
        if (unanswered) Events.InvokeEvent(EventName.AdFail_REWARDED, LastRewardedPlacement);
        if (error is not null) Analytics.LogAd(AdAction.FailedShow, AdType.RewardedVideo, info, LastRewardedPlacement, error.Code);
    }

    // A reward may still arrive just after the close; it counts if it comes within the grace period.
    void OnRewardedClose(AdInfo? info)
    {
        LoadRewardedAd();
        _RewardedAdTrying = false;
        ResumeGame();
        StartCoroutine(AnswerNoAfterClose(requestNumber));
    }

    IEnumerator AnswerNoAfterClose(int request)
    {
        yield return new WaitForSeconds(CloseGraceSeconds);
        if (request != requestNumber || _RewardedHandled) yield break;
        Answer(false);
        Events.InvokeEvent(EventName.AdFail_REWARDED, LastRewardedPlacement);
    }

    IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        LoadRewardedAd();
    }

    // The current request's one answer.
    static void Answer(bool rewarded)
    {
        if (_RewardedHandled) return;
        _RewardedHandled = true;
        RewardedCallBack?.Invoke(rewarded);
    }

    /// <summary>The state of a fresh process.</summary>
    [MemberNotNull(nameof(rwUnitId), nameof(LastRewardedPlacement))]
    static void Reset()
    {
        _RewardedAdTrying = isConstructed = GamePause = false;
        _RewardedHandled = true;
        requestNumber = 0;
        RewardedCallBack = null;
        rwUnitId = "local-rewarded";
        LastRewardedPlacement = "";
        _InterstitialLastShown = -1f;
        timeScaleBeforeAd = listenerVolumeBeforeAd = 1f;
        Service = null;
    }
}
