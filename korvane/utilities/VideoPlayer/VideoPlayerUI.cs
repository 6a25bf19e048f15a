/*
 * Animates the overlay's foreground and its state icons and raises events that the manager acts
 * on. Setup picks the start position and the button, and must run before Appear, which slides and
 * fades the foreground in; Disappear plays the same path backwards. Close raises OnClose first,
 * then disappears and raises OnDisappeared at the end. Foreground animations are completed when
 * interrupted, so their callbacks still run, while icon animations are dropped where they are.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.Utilities.VideoPlayer;

/// <summary>
/// A video overlay's look: the foreground that moves and fades in and out, the state icons with their
/// short animations, and a close or a skip button.
/// </summary>
public sealed class VideoPlayerUI : Behaviour
{
    public event Action? OnDisappeared;
    public event Action? OnClose;
    public event Action? OnReplayRequest;

    public float appearTime = 0.3f;
    public CanvasGroup? foreground;
    public Vector2 anchoredPositionStart;
    public Vector2 anchoredPositionEnd;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.OutBack;
    public CanvasGroup? playImageGroup;
    public CanvasGroup? pauseImageGroup;
    public CanvasGroup? fastForwardImageGroup;
    public CanvasGroup? fastForward2ImageGroup;
    public CanvasGroup? rewindImageGroup;
    public CanvasGroup? replayImageGroup;
    public Button? closeButton;
    public Button? skipButton;
    [NotAuthored] public RectTransform? movingRect;

    const float IconTime = 0.3f;

    public void Setup(VideoAnimType videoAnimType, VideoType videoType)
    {
        // Offsets from the resting place at zero: UpToDown starts 500 above it and slides down.
        // Other types, such as Fade, start and end at zero, so only the opacity visibly changes.
        anchoredPositionStart = videoAnimType switch
        {
            VideoAnimType.UpToDown => new Vector2(0f, 500f),
            VideoAnimType.DownToUp => new Vector2(0f, -500f),
            VideoAnimType.RightToLeft => new Vector2(500f, 0f),
            VideoAnimType.LeftToRight => new Vector2(-500f, 0f),
            _ => Vector2.zero,
        };
        anchoredPositionEnd = Vector2.zero;
        bool skippable = videoType == VideoType.Skippable;
        closeButton?.gameObject.SetActive(!skippable);
        skipButton?.gameObject.SetActive(skippable);
    }

    public void Appear(Action? OnComplete)
    {
        KillTweens();
        // Without a foreground the method ends here and OnComplete is not called.
        if (foreground is not { } group) return;
        group.gameObject.SetActive(true);
        Fade(group, 1f, appearTime);
        // The callback hangs on the move, not the fade. The move runs even when start and end are
        // equal, so a plain fade also reports its completion after appearTime.
        Move(anchoredPositionStart, anchoredPositionEnd, appearEase).OnComplete(() => OnComplete?.Invoke());
    }

    public void Disappear(Action? OnComplete)
    {
        KillTweens();
        if (foreground is not { } group) return;
        Fade(group, 0f, appearTime);
        Move(anchoredPositionEnd, anchoredPositionStart, disappearEase).OnComplete(() =>
        {
            group.gameObject.SetActive(false);
            OnComplete?.Invoke();
        });
    }

    public void Close()
    {
        // The order matters: Disappear completes a running appear animation and so runs its
        // callback, and OnClose lets the manager refuse that late start beforehand.
        OnClose?.Invoke();
        Disappear(() => OnDisappeared?.Invoke());
    }

    public void ReplayRequest()
    {
        OnReplayRequest?.Invoke();
        HideReplayImage();
    }

    /// <summary>Completes and kills the foreground's running animations, so their completion handlers run.</summary>
    public void KillTweens()
    {
        // Kill finds animations by the target set in Fade and Move. The icons have targets of
        // their own and are not touched here.
        if (foreground is { } group)
        {
            Tweens.Kill(group, complete: true);
            Tweens.Kill(group.transform, complete: true);
        }
        if (movingRect is { } rect) Tweens.Kill(rect, complete: true);
    }

    /// <summary>Pops the icon in, then, if it is still shown, fades it out.</summary>
    public void BlinkImage(CanvasGroup? cg)
    {
        if (cg is null) return;
        PopIn(cg).OnComplete(() =>
        {
            // The icon may have been hidden, alone or with the foreground, during the pop.
            // Otherwise it fades for another 0.3 s, about 0.6 s in all, and its scale returns from
            // 1.2 to 1 for the next showing.
            if (!cg.gameObject.activeInHierarchy) return;
            Fade(cg, 0f, IconTime).OnComplete(() =>
            {
                cg.transform.localScale = Vector3.one;
                cg.gameObject.SetActive(false);
            });
        });
    }

    public void ShowImage(CanvasGroup? cg)
    {
        if (cg is not null) PopIn(cg);
    }

    public void HideImage(CanvasGroup? cg)
    {
        if (cg is null) return;
        // Also ends the endless pulse of BreathImage, which would otherwise keep changing the
        // opacity during the fade.
        Stop(cg);
        Fade(cg, 0f, IconTime).SetEase(Ease.OutBack).OnComplete(() => cg.gameObject.SetActive(false));
    }

    public void BreathImage(CanvasGroup? cg)
    {
        if (cg is null) return;
        Stop(cg);
        cg.gameObject.SetActive(true);
        cg.alpha = 0f;
        // Loops without end, half a second up and half a second down, until Stop kills it;
        // FastForwardEnd does this through HideImage.
        Fade(cg, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void ShowPlayImageOneshot() => BlinkImage(playImageGroup);
    public void ShowPauseImageOneshot() => BlinkImage(pauseImageGroup);
    public void ShowFastForwardImageOneshot() => BlinkImage(fastForwardImageGroup);
    public void ShowRewindImageOneshot() => BlinkImage(rewindImageGroup);
    public void ShowReplayImage() => ShowImage(replayImageGroup);
    public void HideReplayImage() => HideImage(replayImageGroup);
    public void FastForwardBegin() => BreathImage(fastForward2ImageGroup);
    public void FastForwardEnd() => HideImage(fastForward2ImageGroup);

    /// <summary>
    /// Completing instead of dropping the animations means a pending Appear or Disappear callback
    /// still runs when the object is disabled.
    /// </summary>
    protected override void OnDisable() => KillTweens();

    /// <summary>Activates the icon and brings its opacity to 1 and its scale to 1.2; the scale tween is returned.</summary>
    Tween PopIn(CanvasGroup cg)
    {
        // An earlier blink or hide must not finish now, since its completion handler would
        // deactivate the icon being shown.
        Stop(cg);
        cg.gameObject.SetActive(true);
        Fade(cg, 1f, IconTime);
        return cg.transform.DOScale(1.2f, IconTime).SetEase(Ease.OutBack);
    }

    /// <summary>Kills the icon's running animations where they are, without their completion handlers.</summary>
    static void Stop(CanvasGroup cg)
    {
        Tweens.Kill(cg);
        Tweens.Kill(cg.transform);
    }

    /// <summary>
    /// SetTarget ties the animation to the group, which is what lets Stop and KillTweens find it.
    /// </summary>
    static Tweener<float> Fade(CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.alpha, value => group.alpha = value, alpha, duration).SetTarget(group);

    Tweener<Vector2> Move(Vector2 from, Vector2 to, Ease ease)
    {
        var rect = movingRect = (RectTransform)foreground!.transform;
        // Placed at the start at once, so the foreground does not show at its old position before
        // the first step. Callers have already checked that foreground is not null.
        rect.anchoredPosition = from;
        return Tweens.To(() => rect.anchoredPosition, value => rect.anchoredPosition = value, to, appearTime).SetEase(ease).SetTarget(rect);
    }
}
