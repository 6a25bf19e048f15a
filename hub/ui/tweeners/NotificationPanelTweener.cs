using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// A bar at the top of the screen: it slides in from an offset while fading in, and back out by the
/// same offset while fading out. The sender passes where the top bar currently sits.
/// </summary>
public sealed class NotificationPanelTweener : PanelTweener
{
    public float appearTime = 0.3f;
    public float disappearTime = 0.3f;
    public CanvasGroup? foreground;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.OutBack;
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

    public override void Appear(bool instant)
    {
        base.Appear(instant);
        var bar = Bar;
        var group = Foreground;
        bar.position = appearPos;
        bar.anchoredPosition += relativeAnchoredDisappearPos;
        group.gameObject.SetActive(true);
        if (instant)
        {
            bar.position = appearPos;
            group.alpha = 1f;
            OnAppear();
            return;
        }
        bar.DOMove(appearPos, appearTime).SetEase(appearEase);
        group.DOFade(1f, appearTime).From(0f).OnComplete(OnAppear);
    }

    public override void Disappear(bool instant)
    {
        base.Disappear(instant);
        var bar = Bar;
        var group = Foreground;
        bar.position = appearPos;
        if (instant)
        {
            // The bar stays active: only its place and alpha hide it.
            bar.anchoredPosition = relativeAnchoredDisappearPos;
            group.alpha = 0f;
            OnDisappear();
            return;
        }
        bar.DOAnchorPos(relativeAnchoredDisappearPos, disappearTime).SetRelative().SetEase(disappearEase);
        group.DOFade(0f, disappearTime).OnComplete(() =>
        {
            group.gameObject.SetActive(false);
            OnDisappear();
        });
    }

    public override void Lerp(float normalizedValue) => throw NoLerp();

    public override void KillTweens(bool isDisabling)
    {
        if (foreground is null) return;
        Tweens.Kill(Bar, isDisabling);
        Tweens.Kill(foreground, isDisabling);
    }
}
