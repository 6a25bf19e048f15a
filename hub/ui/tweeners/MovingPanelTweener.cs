using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Slides a foreground between two anchored positions with fades, over an optional dimmed background.
/// Always animated: an instant request plays the transition too.
/// </summary>
public sealed class MovingPanelTweener : TransitionTweener
{
    public float backgroundOpacity = 0.5f;
    public CanvasGroup? background;
    public CanvasGroup? foreground;
    /// <summary>Where the foreground waits while hidden.</summary>
    public Vector2 anchoredPositionStart;
    /// <summary>Where it rests while shown.</summary>
    public Vector2 anchoredPositionEnd;
    /// <summary>The rectangle that moves; the foreground's own when not set.</summary>
    public RectTransform? movingRect;

    RectTransform MovingRect => movingRect ??= Required(foreground, nameof(foreground)).rectTransform;

    CanvasGroup Foreground => Required(foreground, nameof(foreground));

    protected override bool Snaps => false;

    protected override Tween PlayAppear()
    {
        var front = Foreground;
        if (background is not null)
        {
            background.gameObject.SetActive(true);
            background.DOFade(backgroundOpacity, appearTime);
        }
        front.gameObject.SetActive(true);
        front.DOFade(1f, appearTime);
        return MovingRect.DOAnchorPos(anchoredPositionEnd, appearTime).SetEase(appearEase);
    }

    protected override Tween PlayDisappear()
    {
        var front = Foreground;
        background?.DOFade(0f, appearTime);
        front.DOFade(0f, appearTime);
        return MovingRect.DOAnchorPos(anchoredPositionStart, appearTime).SetEase(disappearEase);
    }

    protected override void FinishDisappear()
    {
        background?.gameObject.SetActive(false);
        Foreground.gameObject.SetActive(false);
    }

    public override void KillTweens(bool isDisabling) => KillTweensOf(isDisabling, background, foreground, foreground is null ? null : MovingRect);
}
