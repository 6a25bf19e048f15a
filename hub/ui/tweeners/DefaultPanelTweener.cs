using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>A dimmed background fading in behind a foreground that fades in while growing from half size.</summary>
public sealed class DefaultPanelTweener : PanelTweener
{
    public float appearTime = 0.3f;
    /// <summary>The background's alpha while shown.</summary>
    public float backgroundOpacity = 0.5f;
    public CanvasGroup? background;
    public CanvasGroup? foreground;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.OutBack;

    const float HiddenScale = 0.5f;

    public override void Appear(bool instant)
    {
        base.Appear(instant);
        var back = Required(background, nameof(background));
        var front = Required(foreground, nameof(foreground));
        back.gameObject.SetActive(true);
        front.gameObject.SetActive(true);
        if (instant)
        {
            back.alpha = backgroundOpacity;
            front.alpha = 1f;
            front.transform.localScale = Vector3.one;
            OnAppear();
            return;
        }
        back.DOFade(backgroundOpacity, appearTime);
        front.DOFade(1f, appearTime);
        front.transform.localScale = Vector3.zero;
        front.transform.DOScale(Vector3.one, appearTime).From(Vector3.one * HiddenScale).SetEase(appearEase).OnComplete(OnAppear);
    }

    public override void Disappear(bool instant)
    {
        base.Disappear(instant);
        var back = Required(background, nameof(background));
        var front = Required(foreground, nameof(foreground));
        if (instant)
        {
            back.gameObject.SetActive(false);
            front.gameObject.SetActive(false);
            back.alpha = 0f;
            front.alpha = 0f;
            front.transform.localScale = Vector3.one * HiddenScale;
            OnDisappear();
            return;
        }
        back.DOFade(0f, appearTime);
        front.DOFade(0f, appearTime);
        front.transform.DOScale(Vector3.one * HiddenScale, appearTime).SetEase(disappearEase).OnComplete(() =>
        {
            back.gameObject.SetActive(false);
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
        Tweens.Kill(foreground.transform, isDisabling);
    }
}
