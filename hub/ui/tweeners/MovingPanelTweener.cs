using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Slides a foreground between two anchored positions with fades, over an optional dimmed background.
/// Always animated: an instant request plays the transition too.
/// </summary>
public sealed class MovingPanelTweener : PanelTweener
{
    public float appearTime = 0.3f;
    public float backgroundOpacity = 0.5f;
    public CanvasGroup? background;
    public CanvasGroup? foreground;
    /// <summary>Where the foreground waits while hidden.</summary>
    public Vector2 anchoredPositionStart;
    /// <summary>Where it rests while shown.</summary>
    public Vector2 anchoredPositionEnd;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.OutBack;
    /// <summary>The rectangle that moves; the foreground's own when not set.</summary>
    public RectTransform? movingRect;

    RectTransform MovingRect => movingRect ??= Required(foreground, nameof(foreground)).rectTransform;

    public override void Appear(bool instant)
    {
        base.Appear(instant);
        var front = Required(foreground, nameof(foreground));
        if (background is not null)
        {
            background.gameObject.SetActive(true);
            background.DOFade(backgroundOpacity, appearTime);
        }
        front.gameObject.SetActive(true);
        front.DOFade(1f, appearTime);
        MovingRect.DOAnchorPos(anchoredPositionEnd, appearTime).SetEase(appearEase).OnComplete(OnAppear);
    }

    public override void Disappear(bool instant)
    {
        base.Disappear(instant);
        var front = Required(foreground, nameof(foreground));
        background?.DOFade(0f, appearTime);
        front.DOFade(0f, appearTime);
        MovingRect.DOAnchorPos(anchoredPositionStart, appearTime).SetEase(disappearEase).OnComplete(() =>
        {
            background?.gameObject.SetActive(false);
            front.gameObject.SetActive(false);
            OnDisappear();
        });
    }

    public override void Lerp(float normalizedValue) => throw NoLerp();

    public override void KillTweens(bool isDisabling)
    {
        if (background is not null) Tweens.Kill(background, isDisabling);
        if (foreground is null) return;
        Tweens.Kill(foreground, isDisabling);
        Tweens.Kill(MovingRect, isDisabling);
    }
}
