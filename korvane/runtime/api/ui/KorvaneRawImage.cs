/*
 * Gives scripts a raw image's colour, colour tweens and shown texture part. Offset and size are
 * two halves of one uvRect, so each setter reads the rect, replaces its half and writes the whole
 * back.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.API;

/// <summary>A raw image; offset and size are those of the part of its texture it shows (texture coordinates 0 to 1).</summary>
public sealed class KorvaneRawImage : ComponentWrapper<RawImage>
{
    public KorvaneRawImage(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Color GetColor() => Wrapped.color;

    public void SetColor(Color color) => Wrapped.color = color;

    public Tween AnimatedFade(float target, float time) => GraphicTweens.Fade(Wrapped, target, time);

    public Tween AnimatedColor(Color target, float time) => GraphicTweens.Colour(Wrapped, target, time);

    public void SetOffset(Vector2 value)
    {
        // Width and height are carried over: (0, 0, 0.5, 0.5) given offset (0.25, 0) becomes
        // (0.25, 0, 0.5, 0.5).
        var shown = Wrapped.uvRect;
        Wrapped.uvRect = new Rect(value.x, value.y, shown.width, shown.height);
    }

    public Vector2 GetOffset() => Wrapped.uvRect.position;

    public void SetSize(Vector2 value)
    {
        var shown = Wrapped.uvRect;
        Wrapped.uvRect = new Rect(shown.x, shown.y, value.x, value.y);
    }

    public Vector2 GetSize() => Wrapped.uvRect.size;
}
