using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using Touch = Korvane.Utilities.Touch;

namespace KorvaneHub.UI;

/// <summary>
/// The coach mark that shows how to swipe the feed: a hand moving up the screen. On a first run a quick,
/// long swipe or a script's level end, level fail or ad break brings it up; the next drag of the feed
/// ends it.
/// </summary>
public sealed class ScrollTutorial : ScriptBase
{
    public const string AdBreakEvent = "AdBreak";
    /// <summary>A swipe that triggers the hint is shorter than this and longer than <see cref="SwipeScreenFraction"/> of the screen.</summary>
    public const float SwipeSeconds = 1f, SwipeScreenFraction = 0.1f;
    const float HandMoveSeconds = 1.5f, HandFadeSeconds = 0.25f, HandRepeatDelay = 0.25f;

    /// <summary>Where the hand starts and ends; siblings of <see cref="pointer"/>.</summary>
    public RectTransform? from, to;
    public Image? pointer;
    public CanvasGroup? cg;
    public Transform? tutorialText;

    bool isEnabled;

    public bool IsShowing => isEnabled;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (isEnabled) Show();
        if (Tutorial.TutorialCompleted != 0) return;
        AddEvent(EventName.TouchEnd, TriggerWithSwipeUp);
        AddEvent(EventName.UITouchEnd, TriggerWithSwipeUp);
        AddEvent(EventName.LevelFail, OnTriggerTutorial);
        AddEvent(EventName.LevelEnd, OnTriggerTutorial);
        AddEvent(AdBreakEvent, OnTriggerTutorial);
        AddEvent(PlatformEvents.InfiniteScrollDragBegin, RemoveUITouchEvent);
    }

    /// <summary>A finished touch that was quick and long, in any direction.</summary>
    public void TriggerWithSwipeUp(object? payload)
    {
        if (Tutorial.TutorialCompleted != 0 || payload is not Touch touch) return;
        bool quick = touch.time - touch.beginTime < SwipeSeconds;
        bool far = Vector2.Distance(touch.beginPosition, touch.position) > SwipeScreenFraction * Screen.height;
        if (quick && far) OnTriggerTutorial(null);
    }

    public void OnTriggerTutorial(object? _)
    {
        RemoveEvent(EventName.TouchEnd, TriggerWithSwipeUp);
        RemoveEvent(EventName.UITouchEnd, TriggerWithSwipeUp);
        RemoveEvent(EventName.LevelFail, OnTriggerTutorial);
        RemoveEvent(EventName.LevelEnd, OnTriggerTutorial);
        RemoveEvent(AdBreakEvent, OnTriggerTutorial);
        Show();
        AddEvent(PlatformEvents.InfiniteScrollDragBegin, HideTutorial);
    }

    /// <summary>The feed was dragged before the hint showed: swipes on the interface no longer trigger it, those on the world and the scripts' events still do.</summary>
    public void RemoveUITouchEvent(object? _)
    {
        RemoveEvent(EventName.UITouchEnd, TriggerWithSwipeUp);
        RemoveEvent(PlatformEvents.InfiniteScrollDragBegin, RemoveUITouchEvent);
    }

    public void Show()
    {
        if (cg is not { } group) return;
        KillTweens();
        CoachMarkFades.FadeIn(group);
        HandAnim(0f);
        if (tutorialText is not null) TutorialWiggle.Play(tutorialText, 0f);
        isEnabled = true;
    }

    public void Hide() => HideTutorial(null);

    public void HideTutorial(object? _)
    {
        isEnabled = false;
        RemoveEvent(PlatformEvents.InfiniteScrollDragBegin, HideTutorial);
        Tutorial.Complete(Tutorial.TutorialState.RandomTutorialCompleted);
        KillTweens();
        if (cg is { } group) CoachMarkFades.FadeOut(group, group.gameObject, fromFull: false);
    }

    /// <summary>The hand moves from <see cref="from"/> to <see cref="to"/>, fading in at the start and out before the end, over and over.</summary>
    public void HandAnim(float delay)
    {
        if (pointer is not { } hand || from is null || to is null) return;
        var rect = hand.rectTransform;
        rect.anchoredPosition = from.anchoredPosition;
        rect.DOAnchorPos(to.anchoredPosition, HandMoveSeconds).SetEase(Ease.OutCubic).SetDelay(delay).OnComplete(() => HandAnim(HandRepeatDelay));
        hand.DOFade(1f, HandFadeSeconds).SetDelay(delay);
        hand.DOFade(0f, HandFadeSeconds).SetDelay(delay + HandMoveSeconds - HandFadeSeconds);
    }

    public void KillTweens()
    {
        if (cg is not null) Tweens.Kill(cg);
        if (pointer is { } hand)
        {
            Tweens.Kill(hand.rectTransform);
            Tweens.Kill(hand);
        }
        if (tutorialText is not null) Tweens.Kill(tutorialText);
    }
}
