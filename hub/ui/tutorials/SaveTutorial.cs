/*
 * Drives one step of the first-run chain through events instead of polling. Start subscribes to
 * the play count, whose handler schedules Show; Show starts the looping tweens and begins
 * listening for the save tap. That tap, or the static OnHide event raised by Hide, leads to
 * HideTutorial, which records the step and raises SaveTutorialShowed, on which FavoritesTutorial
 * schedules its own mark.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The coach mark of the save button: three seconds after the second game played it points at the button,
/// and a tap on the button ends it; its end starts the favourites drawer's coach mark.
/// </summary>
public sealed class SaveTutorial : Behaviour
{
    public const int ShowAtPlayCount = 2;
    public const float ShowDelaySeconds = 3f;

    public CanvasGroup? cg;
    public Image? pointer;
    public Transform? tutorialText;
    /// <summary>The highlight around the save button; it leaves the coach mark while shown.</summary>
    public Transform? focus;

    readonly DelayedCall show;
    readonly Action<object?> onPlayCount, onSaveClicked;
    /// <summary>
    /// Kept because a lambda can only be unsubscribed through the same delegate instance; null when
    /// Start returned early.
    /// </summary>
    Action? onHide;

    public SaveTutorial()
    {
        show = new DelayedCall(this, Show);
        onPlayCount = RandomPlayCountChanged;
        onSaveClicked = HideTutorial;
    }

    static SaveTutorial() => ProcessState.Register(typeof(SaveTutorial), () => OnHide = null);

    /// <summary>Ends the coach mark from the scene; once only.</summary>
    public static event Action? OnHide;

    protected override void Start()
    {
        // States 0 and 1 go on to subscribe, so the random button's step need not be done first; 2
        // and 3 leave this mark idle.
        if (Tutorial.TutorialCompleted > (int)Tutorial.TutorialState.RandomTutorialCompleted) return;
        Events.AddEvent(PlatformEvents.RandomPlayCountChanged, onPlayCount);
        OnHide += onHide = () => HideTutorial(null);
    }

    protected override void OnDisable() => KillTweens();

    // Its subscriptions outlive a disable, not the component.
    protected override void OnDestroy()
    {
        Events.RemoveEvent(PlatformEvents.RandomPlayCountChanged, onPlayCount);
        Events.RemoveEvent(PlatformEvents.SaveToFavoritesBtnClicked, onSaveClicked);
        if (onHide is not null) OnHide -= onHide;
    }

    public void RandomPlayCountChanged(object? _)
    {
        // Counts 0 and 1 keep waiting. From 2 on the call is scheduled and the subscription
        // dropped, since a further game within the three seconds would otherwise restart the wait.
        if (UserData.RandomPlayCount < ShowAtPlayCount) return;
        show.Schedule(ShowDelaySeconds);
        Events.RemoveEvent(PlatformEvents.RandomPlayCountChanged, onPlayCount);
    }

    public void Show()
    {
        if (cg is not { } group) return;
        KillTweens();
        CoachMarkFades.FadeIn(group);
        pointer?.transform.DOScale(new Vector3(1.2f, 1.2f, 0f), CoachMarkFades.FadeSeconds).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        if (tutorialText is not null) TutorialWiggle.Play(tutorialText, 0f);
        if (focus is not null && transform.parent is { } layer)
        {
            focus.SetParent(layer, worldPositionStays: false);
            focus.SetSiblingIndex(0);
        }
        Events.AddEvent(PlatformEvents.SaveToFavoritesBtnClicked, onSaveClicked);
    }

    public void HideTutorial(object? _)
    {
        Events.RemoveEvent(PlatformEvents.SaveToFavoritesBtnClicked, onSaveClicked);
        Tutorial.Complete(Tutorial.TutorialState.SaveTutorialCompleted);
        // Must come before the fades below, because it kills tweens on the same group and pointer
        // and would stop them too.
        KillTweens();
        if (cg is { } group)
        {
            // Fades from the current alpha, so a mark closed halfway through its fade-in does not
            // jump to full first.
            CoachMarkFades.FadeOut(group, group.gameObject, fromFull: false);
            if (focus is not null)
            {
                focus.SetParent(group.transform, worldPositionStays: false);
                focus.SetSiblingIndex(0);
            }
        }
        pointer?.DOFade(0f, CoachMarkFades.FadeSeconds);
        Events.InvokeEvent(PlatformEvents.SaveTutorialShowed, null);
    }

    public void Hide()
    {
        OnHide?.Invoke();
        // Drops all subscribers, so a second call does nothing.
        OnHide = null;
    }

    public void KillTweens()
    {
        if (cg is not null) Tweens.Kill(cg);
        if (pointer is { } hand)
        {
            Tweens.Kill(hand);
            // The pulse targets the transform and the fade the image, so each needs its own kill.
            Tweens.Kill(hand.transform);
        }
        if (tutorialText is not null) Tweens.Kill(tutorialText);
    }
}
