using Engine;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>The typed settings of a tweener whose value kind is known only at run time.</summary>
internal static class TweenValues
{
    /// <summary>Starts <paramref name="tween"/> from <paramref name="value"/> when it animates a value of that kind; otherwise changes nothing.</summary>
    public static void From(Tween tween, object? value)
    {
        switch (tween, value)
        {
            case (Tweener<float> f, long whole): f.From(whole); break;
            case (Tweener<float> f, double number): f.From((float)number); break;
            case (Tweener<Vector3> v, Vector3 start): v.From(start); break;
            case (Tweener<Quaternion> q, Quaternion start): q.From(start); break;
            case (Tweener<Color> c, Color start): c.From(start); break;
        }
    }

    /// <summary>Makes the duration a speed; a sequence has no speed and is left as it is.</summary>
    public static void SpeedBased(Tween tween)
    {
        switch (tween)
        {
            case Tweener<float> t: t.SetSpeedBased(); break;
            case Tweener<int> t: t.SetSpeedBased(); break;
            case Tweener<Vector2> t: t.SetSpeedBased(); break;
            case Tweener<Vector3> t: t.SetSpeedBased(); break;
            case Tweener<Vector4> t: t.SetSpeedBased(); break;
            case Tweener<Quaternion> t: t.SetSpeedBased(); break;
            case Tweener<Color> t: t.SetSpeedBased(); break;
            case Tweener<Rect> t: t.SetSpeedBased(); break;
        }
    }
}
