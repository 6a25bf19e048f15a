using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Zooms a page out of a grid card and back into it: alpha, scale and position together. The card's
/// world position and scale come with the opening; without them the page shrinks to nothing where it is.
/// </summary>
public sealed class CardTweener : TransitionTweener
{
    public float disappearTime = 0.3f;
    public CanvasGroup? foreground;
    /// <summary>The world position the page shrinks into.</summary>
    public Vector3 disappearPos;
    public Vector3 disappearScale;
    public Vector3 appearScale = Vector3.one;
    public Vector2 appearPos;

    Vector2 startPivot = new(0.5f, 0.5f);
    RectTransform? movingRect;

    CanvasGroup Foreground => Required(foreground, nameof(foreground));

    RectTransform MovingRect => movingRect ??= Foreground.rectTransform;

    /// <summary>Moves the point the page shrinks into, for a close onto another card than the one it opened from.</summary>
    public void ChangeDisappearPos(Vector3 pos) => disappearPos = pos;

    public override void Initialize(TweenerArgs? args)
    {
        base.Initialize(args);
        var rect = MovingRect;
        Foreground.alpha = 0f;
        startPivot = rect.pivot;
        appearPos = Vector2.zero;
        appearScale = Vector3.one;
        if (args is null)
        {
            disappearPos = rect.position;
            disappearScale = Vector3.zero;
            return;
        }
        if (args.disappearPos is { } position) disappearPos = position;
        if (args.disappearScale is { } scale) disappearScale = scale;
        rect.position = disappearPos;
        rect.localScale = disappearScale;
    }

    protected override void PrepareAppear()
    {
        Foreground.gameObject.SetActive(true);
        MovingRect.pivot = startPivot;
    }

    protected override void ShowNow()
    {
        var group = Foreground;
        var rect = MovingRect;
        group.alpha = 1f;
        rect.localScale = appearScale;
        rect.anchoredPosition = appearPos;
        group.blocksRaycasts = true;
    }

    protected override Tween PlayAppear()
    {
        var group = Foreground;
        var rect = MovingRect;
        group.blocksRaycasts = false;
        group.DOFade(1f, appearTime).SetEase(appearEase);
        rect.DOScale(appearScale, appearTime).SetEase(appearEase);
        return rect.DOAnchorPos(appearPos, appearTime).SetEase(appearEase);
    }

    protected override void FinishAppear() => Foreground.blocksRaycasts = true;

    protected override void PrepareDisappear() => Foreground.blocksRaycasts = false;

    protected override void HideNow()
    {
        var group = Foreground;
        var rect = MovingRect;
        group.alpha = 0f;
        rect.localScale = disappearScale;
        rect.position = disappearPos;
        group.gameObject.SetActive(false);
    }

    protected override Tween PlayDisappear()
    {
        var rect = MovingRect;
        CentreHorizontally(rect);
        Foreground.DOFade(0f, disappearTime).SetEase(disappearEase);
        rect.DOScale(disappearScale, disappearTime).SetEase(disappearEase);
        return rect.DOMove(disappearPos, disappearTime).SetEase(disappearEase);
    }

    protected override void FinishDisappear() => Foreground.gameObject.SetActive(false);

    public override void Lerp(float normalizedValue)
    {
        Foreground.gameObject.SetActive(normalizedValue > 0f);
        MovingRect.localScale = Vector3.Lerp(disappearScale, appearScale, Mathf.Clamp01(normalizedValue));
    }

    public override void OnDrag(Vector2 pointerPos, bool isBgStationary) => MovingRect.anchoredPosition = pointerPos;

    public override void KillTweens(bool isDisabling)
    {
        if (foreground is null) return;
        Tweens.Kill(MovingRect, isDisabling);
        Tweens.Kill(foreground, isDisabling);
    }

    /// <summary>
    /// A page scaled down from a stretched rectangle would shrink towards its pivot; centring the pivot and
    /// shifting both side offsets keeps the shrinking page over the middle of its parent.
    /// </summary>
    static void CentreHorizontally(RectTransform rect)
    {
        float left = rect.offsetMin.x;
        float parentWidth = rect.parent is RectTransform parent ? parent.rect.width : 0f;
        float scale = rect.localScale.x;
        float offset = left - (parentWidth / 2f - scale * parentWidth / 2f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(offset, rect.offsetMin.y);
        rect.offsetMax = new Vector2(offset, rect.offsetMax.y);
    }
}
