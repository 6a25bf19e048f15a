/*
 * Passes a script's calls on one object to the engine's Animator, which the base class supplies as
 * Wrapped; the class keeps no state of its own. Names go through unchanged, while numbers that
 * stand for enum values are checked before they are cast. The IK methods share Goal for that
 * check, and ChangeUpdateMode and GetBoneObject do their own. SetInteger takes a double: NaN and
 * infinities set 0, and values past the int range are clamped to its ends, so 3e9 sets 2147483647.
 */
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// The object's animator: parameters, state jumps and cross-fades, root motion, update mode, IK goals and the
/// humanoid rig's bones. Goals and modes come as numbers; one outside the engine's list is a warning and
/// changes nothing (reads answer neutrally).
/// </summary>
public sealed class KorvaneAnimator : ComponentWrapper<Animator>
{
    public KorvaneAnimator(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetTrigger(string paramName) => Wrapped.SetTrigger(paramName);

    public void ResetTrigger(string paramName) => Wrapped.ResetTrigger(paramName);

    public void Play(string stateName, int layer, float normalizedTime) => Wrapped.Play(stateName, layer, normalizedTime);

    public float GetFloat(string paramName) => Wrapped.GetFloat(paramName);

    public void SetFloat(string paramName, float value) => Wrapped.SetFloat(paramName, value);

    public int GetInteger(string paramName) => Wrapped.GetInteger(paramName);

    /// <summary>Cut toward zero: 2.9 sets 2, -2.9 sets -2.</summary>
    public void SetInteger(string paramName, double value) =>
        Wrapped.SetInteger(paramName, double.IsFinite(value) ? (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue) : 0);

    public bool GetBool(string paramName) => Wrapped.GetBool(paramName);

    public void SetBool(string paramName, bool value) => Wrapped.SetBool(paramName, value);

    public void CrossFade(string animName, float duration) => Wrapped.CrossFade(animName, duration);

    public void CrossFadeFixed(string animName, float duration) => Wrapped.CrossFadeInFixedTime(animName, duration);

    public void ApplyRootMotion(bool state) => Wrapped.applyRootMotion = state;

    public void ApplyBuiltinRootMotion() => Wrapped.ApplyBuiltinRootMotion();

    public Vector3 GetRootPosition() => Wrapped.rootPosition;

    public void SetRootPosition(Vector3 pos) => Wrapped.rootPosition = pos;

    public Quaternion GetRootRotation() => Wrapped.rootRotation;

    public void SetRootRotation(Quaternion rot) => Wrapped.rootRotation = rot;

    public Vector3 GetDeltaPosition() => Wrapped.deltaPosition;

    public Quaternion GetDeltaRotation() => Wrapped.deltaRotation;

    public void ChangeUpdateMode(int mode)
    {
        // The range is tested first because a C# cast from int to an enum accepts any number: 3
        // would reach the animator as an undefined mode. Here 3 or -1 only logs, and the mode in
        // force stays.
        if (mode is >= 0 and <= 2) Wrapped.updateMode = (AnimatorUpdateMode)mode;
        else Log.Warning($"Animator update mode {mode} does not exist (0 normal, 1 physics, 2 unscaled).");
    }

    public Tween AnimatedSetFloat(string paramnName, float target, float duration) => Wrapped.DOAnimatorFloat(paramnName, target, duration);

    public void SetLookAtWeight(float weight) => Wrapped.SetLookAtWeight(weight);

    public void SetLookAtPosition(Vector3 target) => Wrapped.SetLookAtPosition(target);

    public void SetIKPosition(int avatarIKGoal, Vector3 value)
    {
        // A goal outside 0 to 3 comes back from Goal as null, so the pattern fails and the
        // animator is not touched; Goal has logged the warning by then.
        if (Goal(avatarIKGoal) is { } goal) Wrapped.SetIKPosition(goal, value);
    }

    public void SetIKPositionWeight(int avatarIKGoal, float value)
    {
        if (Goal(avatarIKGoal) is { } goal) Wrapped.SetIKPositionWeight(goal, value);
    }

    public void SetIKRotation(int avatarIKGoal, Quaternion value)
    {
        if (Goal(avatarIKGoal) is { } goal) Wrapped.SetIKRotation(goal, value);
    }

    public void SetIKRotationWeight(int avatarIKGoal, float value)
    {
        if (Goal(avatarIKGoal) is { } goal) Wrapped.SetIKRotationWeight(goal, value);
    }

    /// <summary>
    /// Zero is also a possible real position, so only the logged warning tells a script's author
    /// that the goal number was wrong.
    /// </summary>
    public Vector3 GetIKPosition(int avatarIKGoal) => Goal(avatarIKGoal) is { } goal ? Wrapped.GetIKPosition(goal) : Vector3.zero;

    public float GetIKPositionWeight(int avatarIKGoal) => Goal(avatarIKGoal) is { } goal ? Wrapped.GetIKPositionWeight(goal) : 0f;

    /// <summary>
    /// Identity means no turn, so a script can go on multiplying with the answer after a wrong goal
    /// number.
    /// </summary>
    public Quaternion GetIKRotation(int avatarIKGoal) => Goal(avatarIKGoal) is { } goal ? Wrapped.GetIKRotation(goal) : Quaternion.identity;

    public float GetIKRotationWeight(int avatarIKGoal) => Goal(avatarIKGoal) is { } goal ? Wrapped.GetIKRotationWeight(goal) : 0f;

    /// <summary>The handle of the object carrying the bone; nil when the rig lacks it.</summary>
    public KorvaneObject? GetBoneObject(int humanBodyBones)
    {
        // LastBone is an exclusive end: its own number is refused along with everything above it.
        // Unlike a wrong IK goal, a wrong bone number gives null without a warning.
        if (humanBodyBones < 0 || humanBodyBones >= (int)HumanBodyBones.LastBone) return null;
        return Wrapped.GetBoneTransform((HumanBodyBones)humanBodyBones) is { } bone ? pObj?.GetKorvaneObject(bone) : null;
    }

    /// <summary>
    /// The result is nullable because 0 is a real goal, the left foot, and could not also mean "no
    /// such goal". For example, 3 gives the right hand, while 4 logs and gives null.
    /// </summary>
    static AvatarIKGoal? Goal(int goal)
    {
        if (goal is >= 0 and <= 3) return (AvatarIKGoal)goal;
        Log.Warning($"IK goal {goal} does not exist (0 left foot, 1 right foot, 2 left hand, 3 right hand).");
        return null;
    }
}
