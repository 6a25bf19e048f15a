using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Tween shortcuts for the interface's components. Each tween's target is the component it moves, so
/// killing by that component finds it and the tween ends when the component is destroyed.
/// </summary>
public static class UiTweens
{
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.alpha, value => group.alpha = value, endValue, duration).SetTarget(group);
    }

    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.color.a, value => graphic.color = graphic.color with { a = value }, endValue, duration).SetTarget(graphic);
    }

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.anchoredPosition, value => rect.anchoredPosition = value, endValue, duration).SetTarget(rect);
    }

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.anchoredPosition.y, value => rect.anchoredPosition = new Vector2(rect.anchoredPosition.x, value), endValue, duration)
            .SetTarget(rect);
    }
}
