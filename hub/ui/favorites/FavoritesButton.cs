/*
 * Toggles the favourites drawer from two sources: a tap on one of the listed buttons, or
 * FavoriteSlot.OnClick while the drawer is open. Both run FavoritesClicked, which flips isOpen,
 * starts the icon and position tweens and raises OnClick with the new state. Favorites listens to
 * that event and shows or hides the sheet, so the sheet follows the state held here.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Opens and closes the favourites drawer. It swaps its open and close icons and moves to its spot beside
/// the open drawer; its buttons ignore taps until the move is over.
/// </summary>
public sealed class FavoritesButton : Behaviour
{
    const float ShownAlpha = 0.6f;

    public RectTransform? rectTransform;
    public Transform? moveTarget;
    public Button[] favoritesButton = [];
    public Image? openImage;
    public Image? closeImage;
    public float buttonFadeDuration = 0.3f;

    bool isOpen;
    Vector2 anchoredStartPos;

    /// <summary>The drawer's new state: true when open.</summary>
    public event Action<bool>? OnClick;

    public bool IsOpen => isOpen;

    protected override void Start()
    {
        // Closing tweens back to this value, so it must be read before the first move.
        if (rectTransform is not null) anchoredStartPos = rectTransform.anchoredPosition;
    }

    protected override void OnEnable()
    {
        foreach (var button in favoritesButton) button.onClick.AddListener(FavoritesClicked);
        FavoriteSlot.OnClick += FavoriteSlot_OnClick;
    }

    protected override void OnDisable()
    {
        foreach (var button in favoritesButton) button.onClick.RemoveListener(FavoritesClicked);
        FavoriteSlot.OnClick -= FavoriteSlot_OnClick;
    }

    public void FavoritesClicked()
    {
        isOpen = !isOpen;
        SetButtonsInteractable(false);
        Tween? move = null;
        if (isOpen)
        {
            ShowImage(closeImage);
            HideImage(openImage);
            if (rectTransform is not null && moveTarget is not null)
                move = rectTransform.DOMove(moveTarget.position, buttonFadeDuration).SetEase(Ease.OutExpo);
        }
        else
        {
            ShowImage(openImage);
            HideImage(closeImage);
            // Closing takes half the time: at 0.3 the move lasts 0.15 s, so taps work again while
            // the icons still fade.
            if (rectTransform is not null)
                move = rectTransform.DOAnchorPos(anchoredStartPos, buttonFadeDuration / 2f).SetEase(Ease.OutSine);
        }
        // Without a tween no completion would ever unlock the buttons, so they are unlocked at
        // once.
        if (move is null) SetButtonsInteractable(true);
        else move.OnComplete(() => SetButtonsInteractable(true));
        OnClick?.Invoke(isOpen);
    }

    public void ShowImage(Image? image) => Animate(image, ShownAlpha, 1f);

    public void HideImage(Image? image) => Animate(image, 0f, 0f);

    void FavoriteSlot_OnClick()
    {
        // FavoritesClicked toggles, so without this check a slot tap could open a closed drawer.
        if (isOpen) FavoritesClicked();
    }

    void Animate(Image? image, float alpha, float scale)
    {
        if (image is null) return;
        // Fade and scale run on separate targets; both are stopped so a quick reversal does not
        // leave two tweens competing.
        Tweens.Kill(image);
        Tweens.Kill(image.transform);
        image.DOFade(alpha, buttonFadeDuration).SetEase(Ease.InOutSine);
        image.transform.DOScale(Vector3.one * scale, buttonFadeDuration).SetEase(Ease.InOutSine);
    }

    void SetButtonsInteractable(bool state)
    {
        foreach (var button in favoritesButton) button.interactable = state;
    }
}
