/*
 * Swaps one image for another, at once or over two phases of 0.1 s each. Play first ends the
 * tweens of an earlier swap, then either sets the final state directly or starts the second phase
 * from the completion of the first.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The like button's swap between its two images: the old one swells, then both cross-fade while the new one settles.</summary>
static class LikeTweens
{
    const float PhaseSeconds = 0.1f, Swell = 1.3f;

    public static void Play(Image source, Image target, bool animated)
    {
        // Fades are tagged with the image while scaling runs on its transform, so both are killed
        // for each image.
        foreach (object tweened in new object[] { source, target, source.transform, target.transform }) Tweens.Kill(tweened);
        if (!animated)
        {
            source.gameObject.SetActive(false);
            target.gameObject.SetActive(true);
            // An earlier animated swap may have left this image faded to 0.
            SetAlpha(target, 1f);
            return;
        }
        source.transform.DOScale(Swell, PhaseSeconds).SetEase(Ease.OutSine).OnComplete(() =>
        {
            target.gameObject.SetActive(true);
            source.transform.DOScale(1f, PhaseSeconds).OnComplete(() => source.gameObject.SetActive(false));
            Fade(source, 0f);
            // The fade starts from the current alpha, so it must be 0 first.
            SetAlpha(target, 0f);
            Fade(target, 1f);
            target.transform.localScale = Vector3.one * Swell;
            target.transform.DOScale(1f, PhaseSeconds);
        });
    }

    static void Fade(Image image, float alpha) =>
        Tweens.To(() => image.color.a, value => SetAlpha(image, value), alpha, PhaseSeconds).SetTarget(image);

    static void SetAlpha(Image image, float alpha) => image.color = image.color with { a = alpha };
}
