/*
 * Lets scripts read and set a canvas group's alpha and input flags, and fade it through a tween.
 * The two flag setters go through Present and skip the write when it gives null; the other members
 * use Wrapped.
 */
using Engine.Tweening;
using Engine.UI;

namespace Korvane.API;

public sealed class KorvaneCanvasGroup : ComponentWrapper<CanvasGroup>
{
    public KorvaneCanvasGroup(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetAlpha(float value) => Wrapped.alpha = value;

    public float GetAlpha() => Wrapped.alpha;

    public Tween AnimatedFade(float target, float duration)
    {
        // Read once, so both closures and the tween's target hold the same group.
        var group = Wrapped;
        return Tweens.To(() => group.alpha, a => group.alpha = a, target, duration).SetTarget(group);
    }

    public void SetInteractable(bool interactable)
    {
        if (Present is { } group) group.interactable = interactable;
    }

    public bool IsInteractable() => Wrapped.interactable;

    public void SetBlocksRaycasts(bool blockRc)
    {
        if (Present is { } group) group.blocksRaycasts = blockRc;
    }

    public bool GetBlocksRaycasts() => Wrapped.blocksRaycasts;
}
