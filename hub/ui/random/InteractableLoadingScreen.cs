using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// Random play's pick screen: shown when a pick is asked for, it spins the wheel onto the picked post,
/// reports the landing so the slot may tear the old game down, shows a progress slider while the bundle
/// downloads, and hides once the new game has loaded and the wheel has landed, or at once on cancel.
/// </summary>
public sealed class InteractableLoadingScreen : ScriptBase
{
    /// <summary>A short download never shows the slider: it fades in only after this long.</summary>
    public const float SliderDelay = 3f;
    public SlideShow? slideShow;
    public PanelTweener? panelTweener;
    public Slider? loadingSlider;
    public CanvasGroup? loadingSliderCanvasGroup;
    bool isSelectionComplete, isCanceled, wheelStarted;
    Coroutine? hideCoroutine, loadingSliderRoutine, setupRoutine;

    public bool IsShown => panelTweener is { IsHidden: false };

    public bool IsSelectionComplete => isSelectionComplete;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.OnDownloadBundleRequest, DownloadBundleRequest);
        AddEvent(PlatformEvents.OnInteractableLoadComplete, LoadComplete);
        AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, CancelRequest);
        AddEvent(PlatformEvents.OnShowLoadingSlider, ShowLoadingSlider);
        AddEvent(PlatformEvents.OnHideLoadingSlider, HideLoadingSlider);
    }

    void DownloadBundleRequest(object? payload)
    {
        if (payload is false) return;
        if (hideCoroutine is not null) StopCoroutine(hideCoroutine);
        if (setupRoutine is not null) StopCoroutine(setupRoutine);
        isSelectionComplete = isCanceled = wheelStarted = false;
        panelTweener?.Appear(false);
        setupRoutine = StartCoroutine(SetupWheel());
    }

    IEnumerator SetupWheel()
    {
        // A pool of one post has no second thumbnail to wait for.
        yield return new WaitUntil(() => AppData.BundleInfoQueue.Count > 0
            && AppData.LoadedThumbnails.Count >= Math.Min(2, AppData.RandomPostInfosPool.Count)
            && AppData.LoadedThumbnails.ContainsKey(AppData.BundleInfoQueue.Last().Post.id));
        Spin();
    }

    void Spin()
    {
        if (AppData.BundleInfoQueue.Count == 0 || slideShow is null || wheelStarted) return;
        wheelStarted = true;
        slideShow.CreateSlideShow(AppData.BundleInfoQueue.Last().Post.id, Landed);
    }

    void Landed()
    {
        isSelectionComplete = true;
        if (!isCanceled) InvokeEvent(PlatformEvents.OnSelectionDecided, null);
    }

    void ShowLoadingSlider(object? payload)
    {
        var progress = payload as Func<float> ?? (() => 1f);
        if (loadingSliderRoutine is not null) StopCoroutine(loadingSliderRoutine);
        if (loadingSliderCanvasGroup is { } group)
        {
            Tweens.Kill(group);
            group.alpha = 0f;
            group.DOFade(1f, 0.3f).SetDelay(SliderDelay);
        }
        loadingSliderRoutine = StartCoroutine(FollowProgress(progress));
    }

    IEnumerator FollowProgress(Func<float> progress)
    {
        yield return new WaitForSeconds(SliderDelay);
        if (loadingSlider is not { } slider) yield break;
        slider.value = Math.Max(progress(), 0.1f);
        while (true)
        {
            if (slider.value < 1f) slider.value = Ease(slider.value, progress(), Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>One frame's step of the slider toward the progress.</summary>
    public static float Ease(float value, float progress, float deltaTime) => value + (progress - value) * Mathf.Clamp01(deltaTime);

    void HideLoadingSlider(object? _)
    {
        if (loadingSliderRoutine is not null) StopCoroutine(loadingSliderRoutine);
        loadingSliderRoutine = null;
        if (loadingSlider is not { } slider) return;
        Tweens.Kill(slider);
        var group = loadingSliderCanvasGroup;
        if (group is not null) Tweens.Kill(group);
        Tweens.To(() => slider.value, value => slider.value = value, 1f, 0.3f).SetTarget(slider)
            .OnComplete(() => group?.DOFade(0f, 0.3f));
    }

    void CancelRequest(object? _)
    {
        isCanceled = true;
        if (setupRoutine is not null) StopCoroutine(setupRoutine);
        panelTweener?.Disappear(false);
    }

    void LoadComplete(object? _)
    {
        if (IsShown && !isCanceled && !wheelStarted)
        {
            // The game is in although some thumbnails never came: the wheel spins with what there is
            // (slots without a picture show the no-picture sprite), so the screen still lands and hides.
            if (setupRoutine is not null) StopCoroutine(setupRoutine);
            Spin();
        }
        if (hideCoroutine is not null) StopCoroutine(hideCoroutine);
        hideCoroutine = StartCoroutine(HideWhenLanded());
    }

    IEnumerator HideWhenLanded()
    {
        yield return new WaitUntil(() => isSelectionComplete || isCanceled);
        if (isCanceled) yield break;
        yield return new WaitForSeconds(0.2f);
        panelTweener?.Disappear(false);
    }
}
