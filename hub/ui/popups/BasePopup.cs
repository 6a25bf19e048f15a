using Engine;
using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// A dialog or bar over the hub. It appears and disappears through the tweener on its object, closes by
/// its close button, the back key, its count-down or a caller, and is destroyed when the close has
/// played. Once closing, every show, hide and close request is ignored. With nothing added it is the
/// plain information popup: a message and a close button.
/// </summary>
public class BasePopup : Behaviour
{
    public Text? optionalMessageText;
    public Button? closeButton;

    PanelTweener? panelTweener;
    Action? backAction;

    /// <summary>Fires with the popup once it has finished closing.</summary>
    public event Action<BasePopup>? OnPopupDestroyed;

    public PopupArgs? popupArgs { get; private set; }

    /// <summary>True when the popup opened without a lifetime: it stays until closed.</summary>
    public bool infinitePopup { get; private set; }

    public bool IsDirty { get; private set; }

    public PanelTweener PanelTweener =>
        panelTweener ?? throw new InvalidOperationException($"popup '{name}' has no panel tweener to run its transitions");

    Action BackAction => backAction ??= OnBackKey;

    public virtual void Initialize(PopupArgs popupArgs)
    {
        ArgumentNullException.ThrowIfNull(popupArgs);
        this.popupArgs = popupArgs;
        infinitePopup = popupArgs.Duration <= 0f;
        if (optionalMessageText is not null && popupArgs.OptionalMessage.Length > 0) ShowMessage(optionalMessageText, popupArgs.OptionalMessage);
        RefreshBackKey();
        panelTweener = GetComponent<PanelTweener>();
        if (panelTweener is null)
        {
            UiLog.Error("Panel tweener is not set properly. Please add Panel Tweener component.", this);
            return;
        }
        panelTweener.Initialize(popupArgs.tweenerArgs);
        closeButton?.onClick.AddListener(() => DestroyPopup(false));
    }

    protected override void OnEnable() => RefreshBackKey();

    protected override void OnDisable() => BackButtonBehaviour.RemoveListener(BackAction);

    protected override void OnDestroy() => IsDirty = true;

    public virtual void ShowPopUp(bool instant)
    {
        if (!IsDirty) PanelTweener.Appear(instant);
    }

    public virtual void HidePopUp(bool instant)
    {
        if (!IsDirty) PanelTweener.Disappear(instant);
    }

    /// <summary>Closes the popup with its transition (or at once); a popup already closing ignores it.</summary>
    public virtual void DestroyPopup(bool instant)
    {
        if (IsDirty) return;
        IsDirty = true;
        // A closing popup no longer takes the back key from whatever lies beneath it.
        BackButtonBehaviour.RemoveListener(BackAction);
        var tweener = PanelTweener;
        tweener.OnDisappeared += ClosingCallback;
        tweener.Disappear(instant);
    }

    /// <summary>The count-down of the top popup of a parent, once a frame; a timed popup closes when its time is up.</summary>
    public void UpdatePopUp()
    {
        if (IsDirty || IsDestroyed || !gameObject.activeInHierarchy || popupArgs is null) return;
        popupArgs.Duration -= Time.deltaTime;
        if (IsDisposable()) DestroyPopup(false);
    }

    /// <summary>Whether a timed popup has run out of time.</summary>
    public bool IsDisposable() => !infinitePopup && popupArgs is { Duration: <= 0f };

    /// <summary>Whether the back key closes this popup; a popup that cannot be dismissed leaves the key alone.</summary>
    protected virtual bool TakesBackKey => true;

    protected virtual void OnBackKey() => DestroyPopup(false);

    /// <summary>Closes the popup after the answer's callback (none: it only closes).</summary>
    protected void Answer(Action? callback)
    {
        callback?.Invoke();
        DestroyPopup(false);
    }

    /// <summary>Outside text (a backend's error, a script's offer) is shown as it is written, never read as markup.</summary>
    protected static void ShowMessage(Text label, string? message)
    {
        label.supportRichText = false;
        label.text = message ?? "";
    }

    void RefreshBackKey()
    {
        if (TakesBackKey && isActiveAndEnabled && !IsDirty)
            BackButtonBehaviour.AddListener(BackAction, autoRemove: true);
        else
            BackButtonBehaviour.RemoveListener(BackAction);
    }

    void ClosingCallback()
    {
        PanelTweener.OnDisappeared -= ClosingCallback;
        popupArgs?.OnCloseCallback?.Invoke();
        OnPopupDestroyed?.Invoke(this);
        Destroy(gameObject);
    }
}
