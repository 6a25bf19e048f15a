using Engine;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The coach mark of the random button, on a first run only: five seconds after the first game has
/// loaded it points at the button, and the next random request or its close button ends it for good.
/// </summary>
/// <remarks>
/// The first-run coach marks form one chain kept in the preferences under <see cref="StateKey"/>: the
/// random button's and the scroll hint, then the save button's, then the favourites drawer's.
/// </remarks>
public sealed class Tutorial : ScriptBase
{
    public enum TutorialState { None = 0, RandomTutorialCompleted = 1, SaveTutorialCompleted = 2, FavoritesTutorialCompleted = 3 }

    public const string StateKey = "TutorialState";
    public const float ShowDelaySeconds = 5f;

    public CanvasGroup? canvasGroup;
    public Button? closeBtn;
    public RectTransform? randomButtonTransform;
    public Text? tutorialText;

    bool tutorialShown;
    readonly DelayedCall show;

    public Tutorial() => show = new DelayedCall(this, ShowTutorial);

    public static int TutorialCompleted
    {
        get => Prefs.GetInt(StateKey, 0);
        set => Prefs.SetInt(StateKey, value);
    }

    /// <summary>
    /// Records a step of the chain. It only ever moves on: a coach mark of an earlier step that closes late
    /// (the scroll hint after a script's level end, say) must not send the chain back, or the later marks
    /// would show again on the next run.
    /// </summary>
    public static void Complete(TutorialState state)
    {
        if ((int)state > TutorialCompleted) TutorialCompleted = (int)state;
    }

    public bool IsShown => tutorialShown;

    protected override void HandleEnable()
    {
        if (TutorialCompleted != 0 || UserData.RandomPlayCount > 0)
        {
            gameObject.SetActive(false);
            return;
        }
        base.HandleEnable();
        AddEvent(PlatformEvents.OnDownloadBundleRequest, OnDownloadRequest);
        AddEvent(PlatformEvents.OnInteractableLoadComplete, OnLoadComplete);
    }

    public void OnLoadComplete(object? _)
    {
        RemoveEvent(PlatformEvents.OnInteractableLoadComplete, OnLoadComplete);
        show.Schedule(ShowDelaySeconds);
    }

    /// <summary>The random-play shell asks with true for a random post; only an explicit false leaves the coach mark alone.</summary>
    public void OnDownloadRequest(object? payload)
    {
        if (payload is false) return;
        show.Cancel();
        HideTutorial();
    }

    public void ShowTutorial()
    {
        if (tutorialShown || canvasGroup is not { } group) return;
        tutorialShown = true;
        KillTweens();
        CoachMarkFades.FadeIn(group);
        TutorialWiggle.Play(group.transform, 0f);
        randomButtonTransform?.DOScale(1.06f, 0.25f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        if (tutorialText is not null) CoachMarkFades.PulseText(tutorialText);
    }

    public void HideTutorial()
    {
        if (!tutorialShown) return;
        tutorialShown = false;
        KillTweens();
        // The pulse stopped part way; the button goes back to its own size.
        if (randomButtonTransform is not null) randomButtonTransform.localScale = Vector3.one;
        Complete(TutorialState.RandomTutorialCompleted);
        if (canvasGroup is not { } group)
        {
            gameObject.SetActive(false);
            return;
        }
        CoachMarkFades.FadeOut(group, gameObject, fromFull: true);
    }

    /// <summary>A close even before the coach mark appeared ends the tutorial.</summary>
    public void CloseTutorial()
    {
        Complete(TutorialState.RandomTutorialCompleted);
        show.Cancel();
        HideTutorial();
    }

    public void KillTweens()
    {
        if (canvasGroup is { } group)
        {
            Tweens.Kill(group);
            Tweens.Kill(group.transform);
        }
        if (randomButtonTransform is not null) Tweens.Kill(randomButtonTransform);
        if (tutorialText is not null) Tweens.Kill(tutorialText);
    }
}
