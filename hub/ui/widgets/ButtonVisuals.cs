/*
 * Runs the button swap as tweens started by bus events. A download request sends the random button
 * to moveTarget and brings the cancel button there; a cancel tap, a cancel request or the start of
 * the loaded game's destruction slides both to the random button's starting position. Awake has to
 * come first, because it caches the rectangles and that position. Taps are gated by three separate
 * switches: the random button's interactable, the canvas group's interactable and each image's
 * raycastTarget.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The bottom bar of random-play mode, where the random button and the cancel-load button take turns at
/// one spot: while a requested game downloads, the cancel button stands where the random button was.
/// </summary>
public sealed class ButtonVisuals : ScriptBase
{
    public CanvasGroup? canvasGroup;
    public Button? randomGameButton;
    public Button? cancelLoadButton;
    public RectTransform? moveTarget;
    public float buttonMoveDuration = 0.2f;
    RectTransform? randomGameBtnRect;
    RectTransform? cancelLoadBtnRect;
    Vector2 randomGameButtonAnchoredPos;
    bool bottomBarInit;

    protected override void Awake()
    {
        randomGameBtnRect = randomGameButton?.rectTransform;
        cancelLoadBtnRect = cancelLoadButton?.rectTransform;
        // Read before any slide has moved the button, since both return slides aim at this
        // position.
        randomGameButtonAnchoredPos = randomGameBtnRect?.anchoredPosition ?? Vector2.zero;
        BottomBarInitialize();
    }

    /// <summary>
    /// Runs once per instance. The random button stays locked from here until a load completes or a
    /// cancel request arrives.
    /// </summary>
    void BottomBarInitialize()
    {
        if (bottomBarInit) return;
        bottomBarInit = true;
        if (randomGameButton is not null) randomGameButton.interactable = false;
        if (transform is RectTransform bar) bar.DOAnchorPos(Vector2.zero, 0.25f).SetEase(Ease.OutExpo);
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        cancelLoadButton?.onClick.AddListener(CancelLoadButtonClicked);
        AddEvent(PlatformEvents.OnDownloadBundleRequest, OnDownloadBundleRequest);
        AddEvent(PlatformEvents.OnInteractableLoadComplete, _ => SetRandomInteractable(true));
        AddEvent(PlatformEvents.OnInteractableDestroyBegin, _ => ShowRandomInsteadOfCancel());
        AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, _ =>
        {
            ShowRandomInsteadOfCancel();
            SetRandomInteractable(true);
        });
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        // Only the click listener is taken off by hand; the AddEvent subscriptions are left to the
        // base class.
        cancelLoadButton?.onClick.RemoveListener(CancelLoadButtonClicked);
    }

    void OnDownloadBundleRequest(object? payload)
    {
        // Only a payload of false stops the swap; null or any other value counts as a request.
        if (payload is false) return;
        SetRandomInteractable(false);
        if (canvasGroup is not null) canvasGroup.interactable = false;
        HideRandomButton();
        ShowCancelButton();
    }

    /// <summary>
    /// Moves the buttons only; the random button's own interactable is restored by the
    /// load-complete and cancel-request events.
    /// </summary>
    void CancelLoadButtonClicked() => ShowRandomInsteadOfCancel();

    void ShowRandomInsteadOfCancel()
    {
        ShowRandomButton();
        HideCancelButton();
    }

    void SetRandomInteractable(bool interactable)
    {
        if (randomGameButton is not null) randomGameButton.interactable = interactable;
    }

    static bool IsLoaded => AppData.CurrentLoadedInteractable is not null;

    public void HideRandomButton()
    {
        if (randomGameButton?.image is not { } image || randomGameBtnRect is null || moveTarget is null) return;
        image.raycastTarget = false;
        Tweens.Kill(randomGameBtnRect);
        randomGameBtnRect.DOAnchorPos(moveTarget.anchoredPosition, buttonMoveDuration).SetEase(Ease.OutExpo);
        // With no game loaded the button slides but stays visible, because ShowCancelButton then
        // returns early and brings nothing to replace it.
        if (IsLoaded) Fade(image, 0f, Ease.OutExpo, null);
    }

    public void ShowCancelButton()
    {
        if (!IsLoaded || cancelLoadButton?.image is not { } image || cancelLoadBtnRect is null || moveTarget is null) return;
        cancelLoadButton.gameObject.SetActive(true);
        Tweens.Kill(cancelLoadBtnRect);
        // The cancel button takes taps only once its slide has ended, 0.2 s after the start by
        // default.
        cancelLoadBtnRect.DOAnchorPos(moveTarget.anchoredPosition, buttonMoveDuration).SetEase(Ease.OutExpo).OnComplete(() => image.raycastTarget = true);
        Fade(image, 1f, Ease.OutExpo, null);
    }

    public void ShowRandomButton()
    {
        if (randomGameButton?.image is not { } image || randomGameBtnRect is null) return;
        randomGameBtnRect.DOAnchorPos(randomGameButtonAnchoredPos, buttonMoveDuration).SetEase(Ease.InExpo).OnComplete(() =>
        {
            image.raycastTarget = true;
            // Undoes the group lock set by the download request, and only when the return slide
            // completes.
            if (canvasGroup is not null) canvasGroup.interactable = true;
        });
        Fade(image, 1f, Ease.InExpo, null);
    }

    public void HideCancelButton()
    {
        if (cancelLoadButton?.image is not { } image || cancelLoadBtnRect is null) return;
        // Taps stop at once, while the object is deactivated only after the fade, so the way out
        // stays visible.
        image.raycastTarget = false;
        cancelLoadBtnRect.DOAnchorPos(randomGameButtonAnchoredPos, buttonMoveDuration).SetEase(Ease.InExpo);
        var cancel = cancelLoadButton.gameObject;
        Fade(image, 0f, Ease.InExpo, () => cancel.SetActive(false));
    }

    void Fade(Image image, float alpha, Ease ease, Action? done) =>
        Tweens.To(() => image.color.a, value => image.color = image.color with { a = value }, alpha, buttonMoveDuration)
            .SetTarget(image).SetEase(ease).OnComplete(done);
}
