using Engine;
using Engine.Tweening;

namespace KorvaneHub.UI;

/// <summary>The coach marks' shared wiggle: a small swell and a tilt each way, again and again until its tweens are killed.</summary>
public static class TutorialWiggle
{
    const float Swell = 1.01f, Tilt = 0.75f, Step = 0.05f, Pause = 0.75f;

    public static void Play(Transform target, float delay)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.DOScale(Swell, Step).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);
        target.DOLocalRotate(new Vector3(0f, 0f, Tilt), Step).SetEase(Ease.OutBack).SetDelay(delay).OnComplete(() =>
        {
            target.DOScale(Swell, Step).SetEase(Ease.OutBack).SetDelay(Step).SetLoops(2, LoopType.Yoyo);
            target.DOLocalRotate(new Vector3(0f, 0f, -Tilt), 2f * Step).SetEase(Ease.OutBack).OnComplete(() =>
                target.DOLocalRotate(Vector3.zero, Step).SetEase(Ease.OutBack).OnComplete(() => Play(target, Pause)));
        });
    }
}
