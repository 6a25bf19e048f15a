/*
 * Gives scripts an image's colour, alpha, fill and sprite. The animated members return tweens from
 * GraphicTweens, which write the graphic's colour as they run.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.API;

public sealed class KorvaneImage : ComponentWrapper<Image>
{
    public KorvaneImage(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Color GetColor() => Wrapped.color;

    public void SetColor(Color color) => Wrapped.color = color;

    public float GetAlpha() => Wrapped.color.a;

    /// <summary>
    /// The colour is copied, changed and assigned back whole, so the other channels stay: (1, 0, 0,
    /// 1) with alpha 0.5 becomes (1, 0, 0, 0.5).
    /// </summary>
    public void SetAlpha(float alpha) => Wrapped.color = Wrapped.color with { a = alpha };

    public float GetFillAmount() => Wrapped.fillAmount;

    public void SetFillAmount(float fillAmount) => Wrapped.fillAmount = fillAmount;

    public Tween AnimatedFade(float target, float time) => GraphicTweens.Fade(Wrapped, target, time);

    public Tween AnimatedColor(Color target, float time) => GraphicTweens.Colour(Wrapped, target, time);

    public void SetSprite(Sprite? sprite) => Wrapped.sprite = sprite;

    public Sprite? GetSprite() => Wrapped.sprite;
}
