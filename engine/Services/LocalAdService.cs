using System.Collections;

namespace Engine.Services;

/// <summary>How the next load of a <see cref="LocalAdService"/> ends.</summary>
public enum AdLoadOutcome { Succeed, Fail, NeverAnswer }

/// <summary>
/// The desktop's rewarded ads: an ad "loads" after <see cref="LoadDelaySeconds"/>; showing it puts up an
/// overlay that counts <see cref="WatchSeconds"/> down, grants the reward at the end, and is hidden when
/// the viewer closes it (at once when no overlay view is attached, as headless). Closing before the end
/// skips the reward. Loads can be made to fail or never answer, and shows to fail, for tests. Timings
/// run on real time: the game's time stands still while an ad is on screen.
/// </summary>
public sealed class LocalAdService : Behaviour, IRewardedAdService
{
    public const string NetworkName = "Local";
    /// <summary>The code a show fails with when no ad is ready: the ad networks' "full-screen ad not ready".</summary>
    public const int NotReadyCode = -24;

    static readonly AdInfo Info = new(NetworkName);

    bool loading, ready, showing;

    public float LoadDelaySeconds = 1f;
    public float WatchSeconds = 5f;

    /// <summary>How each following load ends.</summary>
    [NotAuthored] public AdLoadOutcome NextLoad = AdLoadOutcome.Succeed;
    [NotAuthored] public int LoadFailureCode = 204;
    /// <summary>When set, each show fails with this code instead of showing.</summary>
    [NotAuthored] public int? ShowFailureCode;

    /// <summary>Draws the overlay and reports the close button; none when headless.</summary>
    [NotAuthored] public IAdOverlayView? View;

    public bool IsInitialized { get; private set; }

    /// <summary>An ad is on screen.</summary>
    public bool IsShowing => showing;

    /// <summary>Seconds left before the reward, while an ad is on screen.</summary>
    public float SecondsLeft { get; private set; }

    public event Action? Initialized;
    public event Action<AdInfo?>? Loaded;
    public event Action<AdErrorInfo>? LoadFailed;
    public event Action<AdInfo?>? Displayed;
    public event Action<AdInfo?>? Clicked;
    public event Action<AdInfo?>? Hidden;
    public event Action<AdErrorInfo?, AdInfo?>? DisplayFailed;
    public event Action<AdInfo?>? RewardReceived;

    public void Initialize()
    {
        if (IsInitialized) return;
        StartCoroutine(AfterFrames(1, () =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }));
    }

    public void LoadRewardedAd(string unitId)
    {
        if (loading || ready || showing) return;
        loading = true;
        StartCoroutine(Load());
    }

    public bool IsRewardedAdReady(string unitId) => ready;

    public void ShowRewardedAd(string unitId, string placement)
    {
        if (showing) return;
        if (!ready || ShowFailureCode is not null)
        {
            var error = new AdErrorInfo(ready ? ShowFailureCode!.Value : NotReadyCode, ready ? "The ad could not be shown." : "No ad is ready.");
            ready = false;
            StartCoroutine(AfterFrames(1, () => DisplayFailed?.Invoke(error, Info)));
            return;
        }
        ready = false;
        showing = true;
        SecondsLeft = WatchSeconds;
        StartCoroutine(Watch());
    }

    /// <summary>The viewer pressed close: before the end the reward is skipped.</summary>
    public void Close()
    {
        if (!showing) return;
        showing = false;
        StopAllCoroutines();
        View?.Hide();
        Hidden?.Invoke(Info);
    }

    /// <summary>The viewer clicked the ad itself.</summary>
    public void Click()
    {
        if (showing) Clicked?.Invoke(Info);
    }

    IEnumerator Load()
    {
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        loading = false;
        switch (NextLoad)
        {
            case AdLoadOutcome.Succeed:
                ready = true;
                Loaded?.Invoke(Info);
                break;
            case AdLoadOutcome.Fail:
                LoadFailed?.Invoke(new AdErrorInfo(LoadFailureCode, "No ad was available."));
                break;
        }
    }

    IEnumerator Watch()
    {
        yield return null;
        View?.Show(this);
        Displayed?.Invoke(Info);
        while (SecondsLeft > 0f)
        {
            yield return null;
            SecondsLeft = Math.Max(0f, SecondsLeft - Time.unscaledDeltaTime);
        }
        RewardReceived?.Invoke(Info);
        if (View is null) Close();
    }

    static IEnumerator AfterFrames(int frames, Action action)
    {
        for (int i = 0; i < frames; i++) yield return null;
        action();
    }
}

/// <summary>The overlay of a <see cref="LocalAdService"/>: a full-window cover with the count-down and a close button.</summary>
public interface IAdOverlayView
{
    /// <summary>Starts drawing over the window; the view reads the count-down from the service and calls its <see cref="LocalAdService.Close"/>.</summary>
    void Show(LocalAdService service);

    void Hide();
}
