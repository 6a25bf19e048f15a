using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// A script's handle on one registered tween. Scripts see no member of it: they hand it back to the
/// registry (<see cref="CommonKorvaneTween"/>), which alone drives the tween.
/// </summary>
public sealed class KorvaneAnimated
{
    readonly Tween tweener;

    internal KorvaneAnimated(Tween tweener) => this.tweener = tweener;

    internal Tween GetTweener() => tweener;
}
