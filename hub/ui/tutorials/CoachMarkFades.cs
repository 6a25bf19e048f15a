using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>How every coach mark comes and goes, and how their texts pulse while shown.</summary>
public static class CoachMarkFades
{
    public const float FadeSeconds = 0.3f;

    public static void FadeIn(CanvasGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.gameObject.SetActive(true);
        group.alpha = 0f;
        group.DOFade(1f, FadeSeconds);
    }

    /// <summary>Fades the mark out (from full, when <paramref name="fromFull"/>), then switches <paramref name="hidden"/> off.</summary>
    public static void FadeOut(CanvasGroup group, SceneObject hidden, bool fromFull)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (fromFull) group.alpha = 1f;
        group.DOFade(0f, FadeSeconds).OnComplete(() => hidden.SetActive(false));
    }

    public static void PulseText(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.color = text.color with { a = 0.75f };
        text.DOFade(1f, 1f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }
}
