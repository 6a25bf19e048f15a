/*
 * Passes colour, size, sprite and sorting order between scripts and the object's sprite renderer,
 * and offers tweens of its colour that have the renderer as their target.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

public sealed class KorvaneSpriteRenderer : ComponentWrapper<SpriteRenderer>
{
    public KorvaneSpriteRenderer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetColor(Color color) => Wrapped.color = color;

    public Color GetColor() => Wrapped.color;

    public void SetSize(Vector2 size) => Wrapped.size = size;

    public Vector2 GetSize() => Wrapped.size;

    public Vector3 GetBoundsSize() => Wrapped.bounds.size;

    public void SetSprite(Sprite? sprite) => Wrapped.sprite = sprite;

    public Sprite? GetSprite() => Wrapped.sprite;

    public int GetSortingOrder() => Wrapped.sortingOrder;

    public void SetSortingOrder(int order) => Wrapped.sortingOrder = order;

    public Tween AnimatedFade(float target, float duration)
    {
        var sprite = Wrapped;
        // Each step rereads the colour and replaces only its alpha, so a change to red, green or
        // blue during the fade is kept.
        return Tweens.To(() => sprite.color.a, a => sprite.color = sprite.color with { a = a }, target, duration).SetTarget(sprite);
    }

    public Tween AnimatedColor(Color target, float duration)
    {
        var sprite = Wrapped;
        // Writes the whole colour, alpha included, so it overwrites the alpha of a fade running at
        // the same time.
        return Tweens.To(() => sprite.color, c => sprite.color = c, target, duration).SetTarget(sprite);
    }
}
