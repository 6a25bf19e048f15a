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
        if (isDestroyed || isPreDestroyed)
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
    internal void InitializeGlobalVariables(bool injectIfDirty)
    {
        foreach (var authored in globalVariables)
        {
            if (authored.variable is not { } holder) continue;
            if (authored.isArray)
            {
                if (LuaState is not { } state || holder.GetValue() is not List<ICommonVariable> elements) continue;
                var table = state.NewTable();
                for (int i = 0; i < elements.Count; i++)
                {
                    var element = elements[i];
                    if (injectIfDirty && !holder.IsDirty && !element.IsDirty) continue;
                    element.IsDirty = false;
                    if (TryConfirmScriptValue(element.GetValue(), out var value)) table.RawSet(i + 1, value);
                }
                SetValue(authored.key, table);
                continue;
            }
            if (injectIfDirty && !holder.IsDirty) continue;
            holder.IsDirty = false;
            if (TryConfirmScriptValue(holder.GetValue(), out var single)) SetValue(authored.key, single);
        }
    }

    public void ReInjectDirtyVariables() => InitializeGlobalVariables(injectIfDirty: true);

    /// <summary>
    /// What a script receives for an authored value: an object of the tree becomes its handle, a template
    /// object a prefab handle; other assets and plain values pass as they are; components, the
    /// interactable's own root and destroyed objects are refused.
    /// </summary>
    internal bool TryConfirmScriptValue(object? inValue, out object? outVal)
    {
        outVal = null;
        switch (inValue)
        {
            case null:
            case EngineObject { IsDestroyed: true }:
            case Component:
                return false;
            case SceneObject obj:
                if (obj == gameObject) return false;
                var handle = KorvaneMonoChild.GetMonoChild(obj, false).CreateSilentKorvaneObjectForReferences();
                outVal = obj.IsTemplate ? new KorvanePrefabObject(handle) : handle;
                return true;
            case EngineObject asset:
                interactableScriptReferences.TryAdd(asset.InstanceId, asset);
                outVal = asset;
                return true;
            default:
                outVal = inValue;
                return true;
        }
    }
}
