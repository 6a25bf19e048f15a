using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The coach mark of the favourites drawer's button: two seconds after the save button's coach mark ended
/// (or at start, when that happened on an earlier run) it pulses the button; opening the drawer or the
/// close button ends it for good.
/// </summary>
public sealed class FavoritesTutorial : ScriptBase
{
    public const float ShowDelaySeconds = 2f;
    /// <summary>Where the highlight goes among the children of the coach marks' layer's parent.</summary>
    const int FocusSiblingIndex = 2;

    public CanvasGroup? canvasGroup;
    public Button? closeBtn;
    public Text? tutorialText;
    /// <summary>The drawer button's own button.</summary>
    public Button? favoritesButton;
    public Image? pointer;
    public Transform? tutorialTextContainer;
    /// <summary>The highlight around the drawer button; it leaves the coach mark while shown.</summary>
    public Transform? focus;

    bool tutorialShown;
    Tween? scaleTween;
    readonly DelayedCall show;
    Action? onFavorites, onClose;

    public FavoritesTutorial() => show = new DelayedCall(this, ShowTutorial);

    public bool IsShown => tutorialShown;

    protected override void HandleEnable()
    {
        int state = Tutorial.TutorialCompleted;
        if (state == (int)Tutorial.TutorialState.FavoritesTutorialCompleted)
        {
            gameObject.SetActive(false);
            return;
        }
        base.HandleEnable();
        favoritesButton?.onClick.AddListener(onFavorites ??= FavoritesClicked);
        closeBtn?.onClick.AddListener(onClose ??= HideTutorial);
        if (state == (int)Tutorial.TutorialState.SaveTutorialCompleted) show.Schedule(ShowDelaySeconds);
        else AddEvent(PlatformEvents.SaveTutorialShowed, SaveTutorialShowed);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        if (onFavorites is not null) favoritesButton?.onClick.RemoveListener(onFavorites);
        if (onClose is not null) closeBtn?.onClick.RemoveListener(onClose);
        KillTweens();
    }

    public void SaveTutorialShowed(object? _)
    {
        if (Tutorial.TutorialCompleted != (int)Tutorial.TutorialState.FavoritesTutorialCompleted) show.Schedule(ShowDelaySeconds);
    }

    /// <summary>The user opened the drawer: the coach mark has done its work, or is no longer needed.</summary>
    public void FavoritesClicked()
    {
        show.Cancel();
        HideTutorial();
    }

    public void ShowTutorial()
    {
        if (tutorialShown || canvasGroup is not { } group) return;
        tutorialShown = true;
        KillTweens();
        CoachMarkFades.FadeIn(group);
        scaleTween = favoritesButton?.transform.DOScale(1.1f, 0.25f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        if (tutorialText is not null) CoachMarkFades.PulseText(tutorialText);
        pointer?.rectTransform.DOScale(new Vector3(1f, 1f, 0f), CoachMarkFades.FadeSeconds).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        if (tutorialTextContainer is not null) TutorialWiggle.Play(tutorialTextContainer, 0f);
        if (focus is not null && transform.parent?.parent is { } above)
        {
            focus.SetParent(above, worldPositionStays: false);
            focus.SetSiblingIndex(Math.Min(FocusSiblingIndex, above.childCount - 1));
        }
    }

    public void HideTutorial()
    {
        if (!tutorialShown) return;
        tutorialShown = false;
        KillTweens();
        // The pulse stopped part way; the button goes back to its own size.
        if (favoritesButton is not null) favoritesButton.transform.localScale = Vector3.one;
        Tutorial.Complete(Tutorial.TutorialState.FavoritesTutorialCompleted);
        pointer?.DOFade(0f, CoachMarkFades.FadeSeconds);
        if (canvasGroup is not { } group)
        {
            gameObject.SetActive(false);
            return;
        }
        CoachMarkFades.FadeOut(group, gameObject, fromFull: true);
        if (focus is not null)
        {
            focus.SetParent(group.transform, worldPositionStays: false);
            focus.SetSiblingIndex(0);
        }
    }

    public void KillTweens()
    {
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        if (tutorialText is not null) Tweens.Kill(tutorialText);
        scaleTween?.Kill();
        scaleTween = null;
        if (pointer is not null) Tweens.Kill(pointer.rectTransform);
    }
}
