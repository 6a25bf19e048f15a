using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>Fades one canvas group in and out; it takes touches only while shown.</summary>
public sealed class FadingPanelTweener : PanelTweener
{
    public float appearTime = 0.3f;
    public float disappearTime = 0.3f;
    public CanvasGroup? cg;
    public Ease appearEase = Ease.OutSine;
    public Ease disappearEase = Ease.OutSine;

    public override void Appear(bool instant)
    {
        base.Appear(instant);
        var group = Required(cg, nameof(cg));
        group.gameObject.SetActive(true);
        group.blocksRaycasts = true;
        if (instant)
        {
            group.alpha = 1f;
            OnAppear();
            return;
        }
        group.DOFade(1f, appearTime).SetEase(appearEase).OnComplete(OnAppear);
    }

    public override void Disappear(bool instant)
    {
        base.Disappear(instant);
        var group = Required(cg, nameof(cg));
        group.blocksRaycasts = false;
        if (instant)
        {
            group.gameObject.SetActive(false);
            group.alpha = 0f;
            OnDisappear();
            return;
        }
        group.DOFade(0f, disappearTime).SetEase(disappearEase).OnComplete(() =>
        {
            group.gameObject.SetActive(false);
            OnDisappear();
        });
    }

    public override void Lerp(float normalizedValue) => throw NoLerp();

    public override void KillTweens(bool isDisabling)
    {
        if (cg is not null) Tweens.Kill(cg, isDisabling);
    }
}
