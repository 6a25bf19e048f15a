/*
 * Forwards an animator state's callbacks from LuaStateBehaviour to the script function of the
 * matching name, through CallState. A missing function or a released environment makes the call do
 * nothing, while a script error passes through to the caller.
 */
using Korvane.API;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    /// <summary>
    /// The animator argument is null, nil in Lua, once the animator object's node is torn down.
    /// </summary>
    public void LuaOnStateEnter(KorvaneObject? animator, object stateInfo, int layerIndex) => CallState("OnStateEnter", animator, stateInfo, layerIndex);

    public void LuaOnStateUpdate(KorvaneObject? animator, object stateInfo, int layerIndex) => CallState("OnStateUpdate", animator, stateInfo, layerIndex);

    public void LuaOnStateExit(KorvaneObject? animator, object stateInfo, int layerIndex) => CallState("OnStateExit", animator, stateInfo, layerIndex);

    public void LuaOnStateMove(KorvaneObject? animator, object stateInfo, int layerIndex) => CallState("OnStateMove", animator, stateInfo, layerIndex);

    /// <summary>
    /// Separate from OnAnimatorIK, which passes only the layer index and uses the function held in
    /// callbacks.
    /// </summary>
    public void LuaOnStateIK(KorvaneObject? animator, object stateInfo, int layerIndex) => CallState("OnStateIK", animator, stateInfo, layerIndex);

    /// <summary>Looked up at each call, so a state function the script defines later is found.</summary>
    void CallState(string functionName, KorvaneObject? animator, object stateInfo, int layerIndex) =>
        Lookup(functionName)?.Call(animator, stateInfo, layerIndex);
}
