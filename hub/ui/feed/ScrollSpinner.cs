using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Pull to refresh. As the user pulls a scroll view's content down past <see cref="startThreshold"/> the
/// spinner follows it, fading in and turning with the pull; at <see cref="endThreshold"/> it starts its
/// load cycle and holds the content pulled while it spins, then lets the content go back and reports
/// <see cref="OnComplete"/>, on which its owner refreshes.
/// </summary>
/// <remarks>
/// The refresh itself starts at <see cref="OnComplete"/>, so nothing ends earlier that could finish the
/// load: the spinner finishes it itself once its loading animation has played for
/// <see cref="loadingSeconds"/>. Without that a started load would hold the content and never complete.
/// </remarks>
public sealed class ScrollSpinner : Behaviour
{
    const float FadeInSeconds = 0.1f, ReturnSeconds = 0.3f, RestTolerance = 0.01f;

    public ScrollRect? scrollRect;
    public CanvasGroup? canvasGroup;
    public PullSpinnerAnimation? animator;
    public float startThreshold;
    public float endThreshold = -200f;
    /// <summary>How far short of the full pull distance the spinner itself stops moving.</summary>
    public float offset = -50f;
    /// <summary>How long the loading animation plays before the content is let go.</summary>
    public float loadingSeconds = 0.8f;

    [NotAuthored] public bool startedLoading;
    [NotAuthored] public bool finishedLoading = true;
    RectTransform? rectTransform;
    Vector2 lastPos;
    Vector2? startPos;
    Coroutine? finishing;
    Action<Vector2>? onScrollChange;

    /// <summary>The pull, 0 to 1.</summary>
    public event Action<float>? OnProgressChange;
    public event Action? OnStartLoading;
    public event Action? OnComplete;

    public Vector2 LastContentPosition => lastPos;

    /// <summary>(value − a) / (b − a), not limited to 0..1.</summary>
    public static float InverseLerpUnclamped(float a, float b, float value) => (value - a) / (b - a);

    public void SetScrollThreshold(float start, float end)
    {
        startThreshold = start;
        endThreshold = end;
    }

    /// <summary>The scroll view moved; its normalised position is not used, only the content's.</summary>
    public void ScrollChange(Vector2 _)
    {
        if (scrollRect?.content is not { } content || rectTransform is null) return;
        startPos ??= rectTransform.anchoredPosition;
        if (startedLoading)
        {
            if (!finishedLoading)
            {
                var held = content.anchoredPosition;
                content.anchoredPosition = new Vector2(held.x, MathF.Min(endThreshold, held.y));
            }
            if (startedLoading && MathF.Abs(content.anchoredPosition.y) < RestTolerance) startedLoading = false;
        }
        float progress = Mathf.Clamp01(InverseLerpUnclamped(startThreshold, endThreshold, content.anchoredPosition.y));
        lastPos = content.anchoredPosition;
        UpdateSpinner(progress);
    }

    public void UpdateSpinner(float progress)
    {
        if (rectTransform is not null && startPos is { } rest)
            rectTransform.anchoredPosition = new Vector2(0f, rest.y + Mathf.Clamp01(progress) * (endThreshold - startThreshold - offset));
        if (!startedLoading) animator?.SetPull(progress);
        if (canvasGroup is not null) canvasGroup.alpha = progress;
        OnProgressChange?.Invoke(progress);
        if (!startedLoading && progress >= 1f && finishedLoading)
        {
            animator?.PlayLoading();
            LoadStarted();
        }
    }

    public void LoadStarted()
    {
        startedLoading = true;
        finishedLoading = false;
        if (canvasGroup is { } group)
        {
            Tweens.Kill(group);
            Tweens.To(() => group.alpha, value => group.alpha = value, 1f, FadeInSeconds).SetTarget(group);
        }
        OnStartLoading?.Invoke();
        if (finishing is not null) StopCoroutine(finishing);
        finishing = isActiveAndEnabled ? StartCoroutine(FinishAfterLoadingAnimation()) : null;
    }

    public void LoadFinished()
    {
        finishedLoading = true;
        if (finishing is not null) StopCoroutine(finishing);
        finishing = null;
        if (scrollRect?.content is not { } content)
        {
            Rest();
            return;
        }
        Tweens.Kill(content);
        Tweens.To(() => content.anchoredPosition, value => content.anchoredPosition = value, Vector2.zero, ReturnSeconds)
            .SetTarget(content)
            .OnComplete(Rest);
    }

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        onScrollChange = ScrollChange;
        scrollRect?.onValueChanged.AddListener(onScrollChange);
    }

    protected override void OnEnable()
    {
        startedLoading = false;
        finishedLoading = true;
    }

    // A load cut short by hiding the spinner still completes, so its owner is not left waiting.
    protected override void OnDisable()
    {
        finishing = null;
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
        }
        OnProgressChange?.Invoke(0f);
        if (scrollRect?.content is { } content) Tweens.Kill(content);
        ReturnSpinner();
        if (!startedLoading) return;
        if (scrollRect?.content is { } pulled) pulled.anchoredPosition = Vector2.zero;
        Rest();
    }

    protected override void OnDestroy()
    {
        if (onScrollChange is not null) scrollRect?.onValueChanged.RemoveListener(onScrollChange);
    }

    IEnumerator FinishAfterLoadingAnimation()
    {
        yield return new WaitForSeconds(loadingSeconds);
        finishing = null;
        LoadFinished();
    }

    void Rest()
    {
        startedLoading = false;
        finishedLoading = true;
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
        ReturnSpinner();
        animator?.SetPull(0f);
        OnProgressChange?.Invoke(0f);
        OnComplete?.Invoke();
    }

    void ReturnSpinner()
    {
        if (rectTransform is not null && startPos is { } rest) rectTransform.anchoredPosition = rest;
    }
}
