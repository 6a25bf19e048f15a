using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;

namespace KorvaneHub.UI;

/// <summary>
/// The save button of the post in play. Its owner decides what a tap does: the tap asks for the opposite
/// of the state shown and hands a callback that shows the state the owner settled on. Saving fills a
/// progress bar before the tick appears; unsaving shows the plain icon at once.
/// </summary>
public sealed class FavoriteButton : Behaviour
{
    public const float FillSeconds = 0.25f;

    public Button? saveButton;
    /// <summary>The icon of the unsaved state.</summary>
    public Image? downloadImage;
    /// <summary>The icon of the saved state.</summary>
    public Image? tickImage;
    public Image? progressBar;
    public Text? progressBarText;

    /// <summary>Raised on a clean tap: the requested state and the callback that shows the resulting one.</summary>
    public event Action<bool, Action<bool>>? OnClicked;

    bool _isSavedToFavorite;
    Action? onSave;
    Action<bool>? showResult;

    public bool IsSavedToFavorite => _isSavedToFavorite;

    public void SetInteractable(bool state)
    {
        if (saveButton is not null) saveButton.interactable = state;
    }

    public void SaveButtonClicked()
    {
        if (!InvalidUIInputPreventer.ValidateInput() || OnClicked is not { } clicked) return;
        clicked(!_isSavedToFavorite, showResult ??= result => ChangeSprite(result, false));
    }

    public void ChangeSprite(bool isSavedToFavorite, bool instant)
    {
        if (isSavedToFavorite == _isSavedToFavorite) return;
        _isSavedToFavorite = isSavedToFavorite;
        if (progressBar is not null) Tweens.Kill(progressBar);
        if (instant || !isSavedToFavorite || progressBar is not { } bar)
        {
            progressBar?.gameObject.SetActive(false);
            ShowIcons();
            return;
        }
        bar.gameObject.SetActive(true);
        downloadImage?.gameObject.SetActive(false);
        tickImage?.gameObject.SetActive(false);
        bar.fillAmount = 0f;
        ShowPercent(0f);
        Tweens.To(() => bar.fillAmount, value =>
            {
                bar.fillAmount = value;
                ShowPercent(value);
            }, 1f, FillSeconds)
            .SetTarget(bar)
            .OnKill(() =>
            {
                if (bar.IsDestroyed) return;
                bar.gameObject.SetActive(false);
                ShowIcons();
            });
    }

    void ShowIcons()
    {
        downloadImage?.gameObject.SetActive(!_isSavedToFavorite);
        tickImage?.gameObject.SetActive(_isSavedToFavorite);
    }

    // Halves round to even, as the text has always shown.
    void ShowPercent(float fill)
    {
        if (progressBarText is not null)
            progressBarText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round(fill * 100f, MidpointRounding.ToEven));
    }

    protected override void OnEnable() => saveButton?.onClick.AddListener(onSave ??= SaveButtonClicked);

    protected override void OnDisable()
    {
        if (onSave is not null) saveButton?.onClick.RemoveListener(onSave);
    }
}
