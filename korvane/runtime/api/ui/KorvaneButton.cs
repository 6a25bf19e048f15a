using Engine.Lua;
using Engine.UI;

namespace Korvane.API;

/// <summary>A button inside the interactable; its members do nothing when the object has none.</summary>
public sealed class KorvaneButton : ComponentWrapper<Button>
{
    public KorvaneButton(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    // The bridge hands one delegate per Lua function, so the function that added a listener removes it.
    public void AddListener(LuaFunction call) => Present?.onClick.AddListener(Listener(call));

    public void RemoveListener(LuaFunction call) => Present?.onClick.RemoveListener(Listener(call));

    public void RemoveAllListeners() => Present?.onClick.RemoveAllListeners();

    public void SetInteractable(bool isInteractable)
    {
        if (Present is { } button) button.interactable = isInteractable;
    }

    internal override void Dispose()
    {
        Present?.onClick.RemoveAllListeners();
        base.Dispose();
    }

    static Action Listener(LuaFunction call) => (call ?? throw new ArgumentNullException(nameof(call))).AsDelegate<Action>();
}
