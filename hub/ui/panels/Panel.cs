using Engine;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// A full-screen overlay (settings, shop) shown and hidden through the tweener on its object. While open
/// it answers the back key; it tells its listeners and the hub when it opens and closes.
/// </summary>
public abstract class Panel : Behaviour
{
    Action? backAction;
    readonly TweenerLink link;

    protected Panel() => link = new TweenerLink(this, "panel", OnShown, OnHidden);

    /// <summary>True when the panel opens, false when it closes.</summary>
    public event Action<bool>? OnActiveStateChanged;

    public bool IsActive { get; private set; }

    public PanelTweener? PanelTweener => link.Tweener;

    Action BackAction => backAction ??= BackButtonPressed;

    /// <summary>After the appear transition.</summary>
    protected virtual void OnShown() { }

    /// <summary>After the disappear transition.</summary>
    protected virtual void OnHidden() { }

    protected override void Awake() => link.Attach();

    protected override void OnDestroy() => link.Detach();

    public virtual void Show()
    {
        var tweener = link.Required;
        IsActive = true;
        BackButtonBehaviour.AddListener(BackAction, autoRemove: true);
        tweener.Appear(false);
        OnActiveStateChanged?.Invoke(true);
        Events.InvokeEvent(PlatformEvents.PanelShown, this);
    }

    public virtual void Hide()
    {
        var tweener = link.Required;
        IsActive = false;
        BackButtonBehaviour.RemoveListener(BackAction);
        tweener.Disappear(false);
        OnActiveStateChanged?.Invoke(false);
        Events.InvokeEvent(PlatformEvents.PanelHidden, this);
    }

    public void BackButtonPressed() => Hide();

    public void RemoveAllListeners() => OnActiveStateChanged = null;
}
