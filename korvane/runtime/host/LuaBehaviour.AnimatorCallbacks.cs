using Engine.Animation;
using Engine.Lua;

namespace Korvane;

/// <summary>The animator's root-motion and IK passes, passed on to the script's "OnAnimatorMove" and "OnAnimatorIK".</summary>
public sealed partial class LuaBehaviour : IAnimatorMoveHandler, IAnimatorIKHandler
{
    LuaFunction? onAnimatorMove, onAnimatorIK;

    // Only a script that defines the function takes root motion over from the animator.
    bool IAnimatorMoveHandler.HandlesAnimatorMove => onAnimatorMove is not null;

    void LookUpAnimatorCallbacks()
    {
        onAnimatorMove = Lookup("OnAnimatorMove");
        onAnimatorIK = Lookup("OnAnimatorIK");
    }

    public void OnAnimatorMove() => onAnimatorMove?.Call();

    public void OnAnimatorIK(int layerIndex) => onAnimatorIK?.Call(layerIndex);
}
