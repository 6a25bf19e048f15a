using Engine.Cameras;
using Engine.Tweening;

namespace Korvane.Utilities;

public static partial class TweenExtensions
{
    /// <summary>A tween of the virtual camera's lens field of view, the virtual camera as its target.</summary>
    public static Tweener<float> DOFOV(this VirtualCamera camera, float endValue, float duration, Ease ease = Ease.Unset, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return ValueTween(() => camera.Lens.FieldOfView, v => camera.Lens.FieldOfView = v, endValue, duration, camera, ease, snapping);
    }
}
