using Engine.Animation;

namespace Korvane;

/// <summary>The animator's root-motion and IK passes, passed on to the script's "OnAnimatorMove" and "OnAnimatorIK".</summary>
public sealed partial class LuaBehaviour : IAnimatorMoveHandler, IAnimatorIKHandler
{
    // Only a script that defines the function takes root motion over from the animator.
    bool IAnimatorMoveHandler.HandlesAnimatorMove => callbacks.OnAnimatorMove is not null;

    public void OnAnimatorMove() => callbacks.OnAnimatorMove?.Call();

    public void OnAnimatorIK(int layerIndex) => callbacks.OnAnimatorIK?.Call(layerIndex);
}
