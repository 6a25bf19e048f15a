using Engine;
using Engine.Tweening;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// A card's bottom bar: the post's description and the multiplayer badge. It fades to half alpha while the
/// user touches the running interactable and back when the user touches the hub's interface.
/// </summary>
public sealed class InteractableCardUIElements : Behaviour
{
    const float FadedAlpha = 0.5f;

    public CanvasGroup? bottomBarCg;
    /// <summary>Its tweens stop with the bottom bar's; it is never faded here.</summary>
    public CanvasGroup? sideBarCg;
    public Text? descriptionText;
    public InteractableCardUIProp? isMultiplayerProp;
    public RectTransform? bottomPropsRoot;
    public float fadeOutDuration = 0.5f;
    [NotAuthored] public bool fadedOut;

    /// <summary>Shows the post's description and whether it is multiplayer; nothing changes without a post.</summary>
    public void SetElements(PostInfo? postInfo, bool isMultiplayer)
    {
        if (postInfo is null) return;
        bottomBarCg?.gameObject.SetActive(true);
        if (descriptionText is not null) descriptionText.text = postInfo.description;
        if (isMultiplayerProp is not null)
        {
            isMultiplayerProp.SetActive(isMultiplayer);
            if (isMultiplayer) isMultiplayerProp.ForceRefresh();
        }
        if (bottomPropsRoot is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(bottomPropsRoot);
    }

    public void ClearElemets()
    {
        if (descriptionText is not null) descriptionText.text = "";
        isMultiplayerProp?.SetActive(false);
    }

    public void FadeOut()
    {
        if (fadedOut) return;
        fadedOut = true;
        FadeBottomBar(FadedAlpha);
    }

    public void FadeIn()
    {
        if (!fadedOut) return;
        fadedOut = false;
        FadeBottomBar(1f);
    }

    public void KillTweens()
    {
        if (bottomBarCg is not null) Tweens.Kill(bottomBarCg);
        if (sideBarCg is not null) Tweens.Kill(sideBarCg);
    }

    protected override void OnDisable() => KillTweens();

    void FadeBottomBar(float alpha)
    {
        KillTweens();
        if (bottomBarCg is not { } bar) return;
        Tweens.To(() => bar.alpha, value => bar.alpha = value, alpha, fadeOutDuration).SetTarget(bar);
    }
}
