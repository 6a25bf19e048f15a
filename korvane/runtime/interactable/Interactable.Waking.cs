using Engine;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>The first activation of the copy: its Lua state, then the ordered wake of its tree.</summary>
    protected override void Awake()
    {
        MainDispatcher.Create();
        KorvaneNetworkManager.Create();
        CreateLuaState();
        // The lights follow the focus of their own interactable for as long as it lives.
        AddEvent(EventName.FocusChanged, TellLightsAboutFocus, autoRemove: false);
        OrderedAwake(null, null);
    }

    /// <summary>
    /// Activates a tree: with no node the interactable's own (streamed unless streaming is off), else an
    /// object that a script instantiated (at once, then put on the interactable's layers).
    /// </summary>
    internal void OrderedAwake(KorvaneMonoChild? node, Action? onComplete)
    {
        if (Phase != TeardownPhase.Live)
        {
            Log.Error(InteractableNameWithID + " -> Ordered awake call after destroy", this);
            return;
        }
        if (!gameObject.activeSelf)
            Log.Error(InteractableNameWithID + " -> Ordered awake cannot be called if interactable is not active", this);
        if (node is null)
        {
            InitializeGlobalVariables(injectIfDirty: false);
            monoChild = KorvaneMonoChild.GetMonoChild(gameObject, false);
            monoChild.Activate(this, immediateActivate: !streamingEnabled);
            if (Mode == InteractableMode.Development)
            {
                lastFocusTime = Time.time;
                isFocused = true;
                RaiseFocusChanged();
            }
        }
        else
        {
            node.Activate(this, immediateActivate: true);
            node.SetLayers();
        }
        onComplete?.Invoke();
    }

    /// <summary>Fills the common variables from the authored ones; with <paramref name="injectIfDirty"/>, only those changed since.</summary>
    internal void InitializeGlobalVariables(bool injectIfDirty) => variables.Fill(globalVariables, injectIfDirty, LuaState, TryConfirmScriptValue);

    public void ReInjectDirtyVariables() => InitializeGlobalVariables(injectIfDirty: true);

    /// <summary>
    /// What a script receives for an authored value: an object of the tree becomes its handle, a template
    /// object a prefab handle; other assets and plain values pass as they are; components, the
    /// interactable's own root and destroyed objects are refused.
    /// </summary>
    internal bool TryConfirmScriptValue(object? inValue, out object? outVal) => ScriptReferences.TryConfirm(gameObject, inValue, out outVal);
}
