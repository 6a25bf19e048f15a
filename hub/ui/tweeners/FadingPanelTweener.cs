/*
 * Fades a single canvas group through the steps TransitionTweener runs. Raycast blocking goes on
 * before the fade in and off before the fade out, so the panel takes touches while still appearing
 * but not while closing.
 */
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>Fades one canvas group in and out; it takes touches only while shown.</summary>
public sealed class FadingPanelTweener : TransitionTweener
{
    public float disappearTime = 0.3f;
    public CanvasGroup? cg;

    public FadingPanelTweener()
    {
        // The inherited OutBack overshoots its end value; OutSine approaches an alpha of 0 or 1
        // without passing it.
        appearEase = Ease.OutSine;
        disappearEase = Ease.OutSine;
    }

    CanvasGroup Group => Required(cg, nameof(cg));

    protected override void PrepareAppear()
    {
        var group = Group;
        group.gameObject.SetActive(true);
        group.blocksRaycasts = true;
    }

    protected override void ShowNow() => Group.alpha = 1f;

    protected override Tween PlayAppear() => Group.DOFade(1f, appearTime).SetEase(appearEase);

    protected override void PrepareDisappear() => Group.blocksRaycasts = false;

    protected override void HideNow()
    {
        var group = Group;
        group.gameObject.SetActive(false);
        group.alpha = 0f;
    }

    protected override Tween PlayDisappear() => Group.DOFade(0f, disappearTime).SetEase(disappearEase);

    /// <summary>
    /// Runs when the fade completes, as deactivating earlier would cut it short.
    /// </summary>
    protected override void FinishDisappear() => Group.gameObject.SetActive(false);

    public override void KillTweens(bool isDisabling) => KillTweensOf(isDisabling, cg);
}
