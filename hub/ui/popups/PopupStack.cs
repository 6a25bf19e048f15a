namespace KorvaneHub.UI;

/// <summary>
/// The popups of one parent, newest on top: only the top one is shown. A popup that finishes closing
/// leaves the stack, and when it was the top the one beneath shows again. Notification bars are no
/// exception, so a dialog that a bar covered comes back when the bar goes.
/// </summary>
public sealed class PopupStack
{
    // The top of the stack is the last entry.
    readonly List<BasePopup> popupStack = [];
    readonly Action<BasePopup> closingHandler;

    public PopupStack() => closingHandler = OnPopupClosed;

    public BasePopup? LastPopup => popupStack.Count > 0 ? popupStack[^1] : null;

    public int Count => popupStack.Count;

    /// <summary>
    /// Puts <paramref name="popup"/> on top: the popup it covers hides, or with <paramref name="destroy"/>
    /// it closes and leaves the stack at once (a bar replacing a bar).
    /// </summary>
    public void Push(BasePopup popup, bool destroy)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (LastPopup is { } top)
        {
            if (destroy)
            {
                popupStack.RemoveAt(popupStack.Count - 1);
                if (!top.IsDestroyed) top.DestroyPopup(false);
            }
            else
            {
                top.HidePopUp(false);
            }
        }
        popup.OnPopupDestroyed += closingHandler;
        popupStack.Add(popup);
    }

    void OnPopupClosed(BasePopup popup)
    {
        popup.OnPopupDestroyed -= closingHandler;
        int index = popupStack.IndexOf(popup);
        // A replaced bar left the stack when it was replaced.
        if (index < 0) return;
        bool wasTop = index == popupStack.Count - 1;
        popupStack.RemoveAt(index);
        if (wasTop && LastPopup is { } newTop) newTop.ShowPopUp(false);
    }
}
