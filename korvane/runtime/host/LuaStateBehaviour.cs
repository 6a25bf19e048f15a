using Engine;
using Engine.Content;
using Korvane.Runtime;

namespace Korvane;

/// <summary>
/// A behaviour attached to a state of an animator: its script's "OnStateEnter", "OnStateUpdate",
/// "OnStateExit", "OnStateMove" and "OnStateIK" follow the animator through that state. The script runs
/// in a hidden host made at the first callback, under the interactable's "State Behaviours"; that host is
/// only initialized, so it gets no lifecycle, per-frame or bus callbacks.
/// </summary>
public sealed class LuaStateBehaviour : IAnimatorStateListener
{
    public List<InspectorVariable> scriptVariables = [];
    public TextAsset? luaScript;

    LuaBehaviour? luaBehaviour;
    KorvaneMonoChild? animatorMonoChild;

    public void OnStateEnter(Component animator, object stateInfo, int layerIndex) =>
        HostFor(animator).LuaOnStateEnter(AnimatorHandle, stateInfo, layerIndex);

    public void OnStateUpdate(Component animator, object stateInfo, int layerIndex) =>
        HostFor(animator).LuaOnStateUpdate(AnimatorHandle, stateInfo, layerIndex);

    public void OnStateExit(Component animator, object stateInfo, int layerIndex) =>
        HostFor(animator).LuaOnStateExit(AnimatorHandle, stateInfo, layerIndex);

    public void OnStateMove(Component animator, object stateInfo, int layerIndex) =>
        HostFor(animator).LuaOnStateMove(AnimatorHandle, stateInfo, layerIndex);

    public void OnStateIK(Component animator, object stateInfo, int layerIndex) =>
        HostFor(animator).LuaOnStateIK(AnimatorHandle, stateInfo, layerIndex);

    /// <summary>The animator object's handle; none once its node is torn down.</summary>
    API.KorvaneObject? AnimatorHandle => animatorMonoChild?.KorvaneObject;

    LuaBehaviour HostFor(Component animator)
    {
        if (luaBehaviour is not null) return luaBehaviour;
        animatorMonoChild = KorvaneMonoChild.GetMonoChild(animator.gameObject, false);
        var hidden = new SceneObject(luaScript?.name ?? nameof(LuaStateBehaviour));
        hidden.SetActive(false);
        luaBehaviour = hidden.AddComponent<LuaBehaviour>();
        luaBehaviour.RegisterStateBehaviour(luaScript, scriptVariables);
        var node = KorvaneMonoChild.GetMonoChild(hidden, false);
        if (animatorMonoChild.Interactable is { } owner)
        {
            // The object is inactive, so activating its node only initializes the host.
            node.Activate(owner, immediateActivate: true);
            node.SetParent(owner.StateBehavioursParent);
        }
        return luaBehaviour;
    }
}
