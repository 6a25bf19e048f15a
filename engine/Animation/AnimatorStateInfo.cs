namespace Engine.Animation;

/// <summary>Where a layer's state stands: its name, normalised time (1 per pass through the clip), length and speed.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>A component on the animator's object that takes over applying root motion (it may call <see cref="Animator.ApplyBuiltinRootMotion"/>).</summary>
public interface IAnimatorMoveHandler
{
    /// <summary>False while the component has nothing to do with root motion, so the animator applies it itself.</summary>
    bool HandlesAnimatorMove => true;

    void OnAnimatorMove();
}

/// <summary>A component on the animator's object that sets IK goals in the animator's IK pass, once per layer.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
