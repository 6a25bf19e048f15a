using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.Utilities;

// Value tweens of a blend-shape weight and an animator float: from the current value to the end value,
// written through a setter (rounded with snapping), targeting the renderer or animator, the ease set last.
public static partial class TweenExtensions
{
    public static Tweener<float> DOBlendShape(this SkinnedMeshRenderer renderer, int index, float endValue, float duration, Ease ease = Ease.Unset, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return ValueTween(() => renderer.GetBlendShapeWeight(index), v => renderer.SetBlendShapeWeight(index, v), endValue, duration, renderer, ease, snapping);
    }

    public static Tweener<float> DOAnimatorFloat(this Animator animator, string name, float endValue, float duration, Ease ease = Ease.Unset, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return ValueTween(() => animator.GetFloat(name), v => animator.SetFloat(name, v), endValue, duration, animator, ease, snapping);
    }

    static Tweener<float> ValueTween(Func<float> read, Action<float> write, float endValue, float duration, object target, Ease ease, bool snapping) =>
        Tweens.To(read, write, endValue, duration).SetSnapping(snapping).SetTarget(target).SetEase(ease);
}
