using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Slides a page in from one screen-length away in its direction and out again; mirrors another
/// page's direction while a page opens over it, and follows the finger during the edge swipe.
/// The hidden position is computed from the screen and the canvas scale each time it is used, so
/// a resized window is followed.
/// </summary>
public sealed class PageTweener : TransitionTweener
{
    /// <summary>The anchored position while shown.</summary>
    public Vector2 appearPos;
    /// <summary>The moving content; it stops taking touches while it moves.</summary>
    public CanvasGroup? foreground;
    public Direction direction = Direction.LeftToRight;
    public float disappearTime = 0.3f;

    Direction originalDirection;
    bool directionKept;
    bool isReverse;
    RectTransform? movingRect;
    Canvas? canvas;

    CanvasGroup Foreground => Required(foreground, nameof(foreground));

    RectTransform MovingRect => movingRect ??= Foreground.rectTransform;

    /// <summary>Where the page waits while hidden: one screen width or height away, on the mirrored side while reversed.</summary>
    public Vector2 HiddenPosition
    {
        get
        {
            canvas ??= gameObject.GetComponentInParent<Canvas>(includeInactive: true);
            float scale = canvas is null ? 1f : canvas.rootCanvas.scaleFactor;
            float r = isReverse ? -1f : 1f;
            float width = Screen.width / scale, height = Screen.height / scale;
            return direction switch
            {
                Direction.LeftToRight => new Vector2(-width * r, 0f),
                Direction.RightToLeft => new Vector2(width * r, 0f),
                Direction.UpToDown => new Vector2(0f, height * r),
                _ => new Vector2(0f, -height * r),
            };
        }
    }

    protected override void Awake()
    {
        KeepDirection();
        if (IsHidden) MovingRect.anchoredPosition = HiddenPosition;
    }

    public override void Initialize(TweenerArgs? args)
    {
        base.Initialize(args);
        if (args is not null)
        {
            if (args is not PageTweenerArgs pageArgs)
                throw new ArgumentException($"a page tweener takes {nameof(PageTweenerArgs)}, not {args.GetType().Name}", nameof(args));
            direction = pageArgs.direction;
            // The opening's direction is the one a mirrored page returns to.
            directionKept = false;
        }
        KeepDirection();
        MovingRect.anchoredPosition = HiddenPosition;
    }

    protected override void PrepareAppear() => Foreground.gameObject.SetActive(true);

    protected override void ShowNow()
    {
        MovingRect.anchoredPosition = appearPos;
        Foreground.blocksRaycasts = true;
    }

    protected override Tween PlayAppear()
    {
        Foreground.blocksRaycasts = false;
        return MovingRect.DOAnchorPos(appearPos, appearTime).SetEase(appearEase);
    }

    protected override void FinishAppear() => Foreground.blocksRaycasts = true;

    protected override void PrepareDisappear() => Foreground.blocksRaycasts = false;

    protected override void HideNow()
    {
        MovingRect.anchoredPosition = HiddenPosition;
        Foreground.gameObject.SetActive(false);
    }

    protected override Tween PlayDisappear() => MovingRect.DOAnchorPos(HiddenPosition, disappearTime).SetEase(disappearEase);

    protected override void FinishDisappear() => Foreground.gameObject.SetActive(false);

    public override void Replicate(PanelTweener sourceTweener, bool reverse)
    {
        if (sourceTweener is not PageTweener source)
        {
            Log.Error("Tweeners are of different type! Can't replicate", this);
            return;
        }
        KeepDirection();
        direction = source.direction;
        isReverse = reverse;
    }

    public override void RevertReplicate()
    {
        KeepDirection();
        direction = originalDirection;
        isReverse = false;
    }

    public override void Lerp(float normalizedValue)
    {
        Foreground.gameObject.SetActive(normalizedValue > 0f);
        MovingRect.anchoredPosition = Vector2.Lerp(HiddenPosition, appearPos, Mathf.Clamp01(normalizedValue));
    }

    public override void OnDrag(Vector2 pointerPos, bool isBgStationary)
    {
        var rect = MovingRect;
        rect.anchoredPosition = new Vector2(pointerPos.x, isBgStationary ? pointerPos.y : rect.anchoredPosition.y);
    }

    public override void KillTweens(bool isDisabling)
    {
        if (foreground is null) return;
        Tweens.Kill(MovingRect, isDisabling);
        Tweens.Kill(foreground, isDisabling);
    }

    void KeepDirection()
    {
        if (directionKept) return;
        originalDirection = direction;
        directionKept = true;
    }
}
