/*
 * Shows and hides a dimmed background and a scaling foreground by filling in the steps
 * TransitionTweener runs: prepare, then snap or play, then finish. Appearing activates both
 * objects first; hiding deactivates them at once when instant, otherwise only after the closing
 * tweens. Fades and scaling share appearTime in both directions, and completion of the returned
 * scale tween ends the transition.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>A dimmed background fading in behind a foreground that fades in while growing from half size.</summary>
public sealed class DefaultPanelTweener : TransitionTweener
{
    /// <summary>The background's alpha while shown.</summary>
    public float backgroundOpacity = 0.5f;
    public CanvasGroup? background;
    public CanvasGroup? foreground;

    const float HiddenScale = 0.5f;

    CanvasGroup Background => Required(background, nameof(background));

    CanvasGroup Foreground => Required(foreground, nameof(foreground));

    protected override void PrepareAppear()
    {
        Background.gameObject.SetActive(true);
        Foreground.gameObject.SetActive(true);
    }

    protected override void ShowNow()
    {
        Background.alpha = backgroundOpacity;
        var front = Foreground;
        front.alpha = 1f;
        front.transform.localScale = Vector3.one;
    }

    protected override Tween PlayAppear()
    {
        // Both fades start from the current alpha, so reopening during a close continues from
        // there, while the scale restarts at HiddenScale.
        Background.DOFade(backgroundOpacity, appearTime);
        var front = Foreground;
        front.DOFade(1f, appearTime);
        front.transform.localScale = Vector3.zero;
        return front.transform.DOScale(Vector3.one, appearTime).From(Vector3.one * HiddenScale).SetEase(appearEase);
    }

    protected override void HideNow()
    {
        HideBoth();
        Background.alpha = 0f;
        var front = Foreground;
        front.alpha = 0f;
        front.transform.localScale = Vector3.one * HiddenScale;
    }

    protected override Tween PlayDisappear()
    {
        Background.DOFade(0f, appearTime);
        var front = Foreground;
        front.DOFade(0f, appearTime);
        return front.transform.DOScale(Vector3.one * HiddenScale, appearTime).SetEase(disappearEase);
    }

    protected override void FinishDisappear() => HideBoth();

    void HideBoth()
    {
        Background.gameObject.SetActive(false);
        Foreground.gameObject.SetActive(false);
    }

    /// <summary>
    /// Scaling runs on the transform, so it is listed beside the canvas groups. Unset fields arrive
    /// as null and are skipped, whereas the Required properties would throw.
    /// </summary>
    public override void KillTweens(bool isDisabling) => KillTweensOf(isDisabling, background, foreground, foreground?.transform);
}
