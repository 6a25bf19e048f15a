using Engine.Animation;

namespace Engine.Net;

/// <summary>
/// The network animator's view of an <see cref="Animator"/>: parameters by their controller order (bools as
/// 0 or 1; triggers read as 0, since they travel as calls), and the first layer's state by its name's hash.
/// </summary>
public sealed class AnimatorSeam(Animator animator) : IAnimatorSeam
{
    public int ParameterCount => animator.parameterList.Count;

    public float GetParameter(int index) => Parameter(index) is { } p ? p.type switch
    {
        AnimatorParameterType.Float => animator.GetFloat(p.name),
        AnimatorParameterType.Int => animator.GetInteger(p.name),
        AnimatorParameterType.Bool => animator.GetBool(p.name) ? 1f : 0f,
        _ => 0f,
    } : 0f;

    public void SetParameter(int index, float value)
    {
        if (Parameter(index) is not { } p) return;
        switch (p.type)
        {
            case AnimatorParameterType.Float: animator.SetFloat(p.name, value); break;
            case AnimatorParameterType.Int: animator.SetInteger(p.name, (int)MathF.Round(value)); break;
            case AnimatorParameterType.Bool: animator.SetBool(p.name, value >= 0.5f); break;
        }
    }

    public int StateHash => animator.GetCurrentAnimatorStateInfo(0).name is { Length: > 0 } name ? Animator.StringToHash(name) : 0;

    public float NormalizedTime => animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    /// <summary>A hash of no state of the first layer changes nothing.</summary>
    public void Play(int stateHash, float normalizedTime)
    {
        if (animator.StateNameOf(0, stateHash) is { } name) animator.Play(name, 0, normalizedTime);
    }

    public void SetTrigger(int index)
    {
        if (Parameter(index) is { type: AnimatorParameterType.Trigger } p) animator.SetTrigger(p.name);
    }

    AnimatorParameter? Parameter(int index) => index >= 0 && index < animator.parameterList.Count ? animator.parameterList[index] : null;
}
