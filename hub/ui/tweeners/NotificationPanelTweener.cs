using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// A bar at the top of the screen: it slides in from an offset while fading in, and back out by the
/// same offset while fading out. The sender passes where the top bar currently sits.
/// </summary>
public sealed class NotificationPanelTweener : TransitionTweener
{
    public float disappearTime = 0.3f;
    public CanvasGroup? foreground;
    /// <summary>The offset the bar slides in from and out to, in canvas units.</summary>
    public Vector2 relativeAnchoredDisappearPos;
    /// <summary>The bar's world position while shown; where the template places the bar, unless a sender says otherwise.</summary>
    public Vector3 appearPos;

    RectTransform? rectTransform;
    bool appearPosKnown;

    CanvasGroup Foreground => Required(foreground, nameof(foreground));

    RectTransform Bar => rectTransform ??= Foreground.rectTransform;

    public override void Initialize(TweenerArgs? args)
    {
        base.Initialize(args);
        if (args?.appearPos is { } position)
            appearPos = position;
        else if (!appearPosKnown)
            appearPos = Bar.position;
        appearPosKnown = true;
    }

    protected override void PrepareAppear()
    {
        var bar = Bar;
        bar.position = appearPos;
        bar.anchoredPosition += relativeAnchoredDisappearPos;
        Foreground.gameObject.SetActive(true);
    }

    protected override void ShowNow()
    {
        Bar.position = appearPos;
        Foreground.alpha = 1f;
    }

    protected override Tween PlayAppear()
    {
        Bar.DOMove(appearPos, appearTime).SetEase(appearEase);
        return Foreground.DOFade(1f, appearTime).From(0f);
    }

    protected override void PrepareDisappear() => Bar.position = appearPos;

    // The bar stays active: only its place and alpha hide it.
    protected override void HideNow()
    {
        Bar.anchoredPosition = relativeAnchoredDisappearPos;
        Foreground.alpha = 0f;
    }

    protected override Tween PlayDisappear()
    {
        Bar.DOAnchorPos(relativeAnchoredDisappearPos, disappearTime).SetRelative().SetEase(disappearEase);
        return Foreground.DOFade(0f, disappearTime);
    }

    protected override void FinishDisappear() => Foreground.gameObject.SetActive(false);

    public override void KillTweens(bool isDisabling)
    {
        if (foreground is null) return;
        Tweens.Kill(Bar, isDisabling);
        Tweens.Kill(foreground, isDisabling);
    }
}
