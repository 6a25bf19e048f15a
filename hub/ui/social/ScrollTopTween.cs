using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The social pages' scroll to the top: 0.3 s to the top, and exactly the top however the tween ends.</summary>
public static class ScrollTopTween
{
    const float Seconds = 0.3f;

    public static void Run(ScrollRect? scrollRect)
    {
        if (scrollRect is null) return;
        Tweens.Kill(scrollRect);
        Tweens.To(() => scrollRect.verticalNormalizedPosition, value => scrollRect.verticalNormalizedPosition = value, 1f, Seconds)
            .SetTarget(scrollRect)
            .OnKill(() =>
            {
                if (!scrollRect.IsDestroyed) scrollRect.verticalNormalizedPosition = 1f;
            });
    }

    public static void Stop(ScrollRect? scrollRect)
    {
        if (scrollRect is not null) Tweens.Kill(scrollRect);
    }
}
