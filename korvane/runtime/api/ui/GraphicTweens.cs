using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.API;

/// <summary>The colour tweens the image wrappers share, with the graphic as their target.</summary>
internal static class GraphicTweens
{
    public static Tween Fade(Graphic graphic, float target, float time) =>
        Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color with { a = a }, target, time).SetTarget(graphic);

    public static Tween Colour(Graphic graphic, Color target, float time) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, target, time).SetTarget(graphic);
}
