using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The pages of one panel, newest on top. Opening a page hides the one beneath, mirroring the new
/// page's transition or at once; closing the top page brings the one beneath back. When the last
/// page starts to close, the stack tells its owner through its dispose callback.
/// </summary>
public sealed partial class PageStack
{
    readonly Transform panel;
    // The top of the stack is the last entry.
    readonly List<BasePage> stack = [];
    readonly Action<PageStack> onDispose;
    bool isFocused;
    Canvas? canvas;

    public PageStack(Transform panel, Action<PageStack> onDispose)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(onDispose);
        this.panel = panel;
        this.onDispose = onDispose;
    }

    public Transform Panel => panel;

    public int Count => stack.Count;

    /// <summary>The top page, or null on an empty stack.</summary>
    public BasePage? LastPage => stack.Count > 0 ? stack[^1] : null;

    /// <summary>Whether the edge swipe may close this stack's pages.</summary>
    public bool GesturesEnabled { get; set; } = true;

    /// <summary>
    /// Whether the panel's object is on. Giving or taking the focus switches the panel's object, which
    /// hides or re-shows its focused page through the page's own enable hooks.
    /// </summary>
    public bool IsFocused
    {
        get => panel.gameObject.activeSelf;
        set
        {
            if (value == isFocused) return;
            panel.gameObject.SetActive(value);
            isFocused = value;
        }
    }

    Canvas? Canvas => canvas ??= panel.gameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The pages from the top down.</summary>
    public IEnumerable<BasePage> Pages
    {
        get
        {
            for (int i = stack.Count - 1; i >= 0; i--) yield return stack[i];
        }
    }

    internal bool Contains(BasePage page) => stack.Contains(page);

    public void Push(BasePage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (LastPage is { } top)
        {
            if (ShouldAnimateBack(top, page))
            {
                top.PanelTweener.Replicate(page.PanelTweener, true);
                top.Hide(false, true);
            }
            else
            {
                // The page beneath stays in view until the new one covers it, then goes at once.
                top.RemoveBackButtonBehaviour();
                page.OnPageShown += _ => top.Hide(true, true);
            }
        }
        page.OnPageDestroy += OnPageDestroy;
        stack.Add(page);
    }

    /// <summary>
    /// Back to the bottom page: the pages between it and the top are destroyed without transitions or
    /// close callbacks, one a frame, and the top page closes with its transition.
    /// </summary>
    public void Clear()
    {
        // With one page the bottom page would be the one closed.
        if (stack.Count < 2) return;
        var bottom = stack[0];
        var top = stack[^1];
        int frames = 0;
        for (int i = stack.Count - 2; i >= 1; i--)
        {
            var middle = stack[i];
            middle.OnPageDestroy -= OnPageDestroy;
            MainDispatcher.AddTask(() =>
            {
                if (!middle.IsDestroyed) SceneObject.Destroy(middle.gameObject);
            }, frames++);
        }
        stack.Clear();
        stack.Add(bottom);
        stack.Add(top);
        // The bottom page comes back mirroring the page that now closes over it.
        if (ShouldAnimateBack(bottom, top)) bottom.PanelTweener.Replicate(top.PanelTweener, true);
        top.DestroyPage(false);
    }

    /// <summary>
    /// Whether the page beneath moves with the current one: not when the current page's arguments say
    /// so, and otherwise unless the page beneath asked to stay still.
    /// </summary>
    public static bool ShouldAnimateBack(BasePage backPage, BasePage currentPage)
    {
        if (currentPage.pageArgs is { animateBack: false }) return false;
        return backPage.pageArgs is null || backPage.pageArgs.animateAtBack;
    }

    /// <summary>A page of the stack begins its destruction: the page beneath it comes back.</summary>
    void OnPageDestroy(BasePage page)
    {
        page.OnPageDestroy -= OnPageDestroy;
        Events.InvokeEvent(PlatformEvents.OnLastPageMoveBegin, null);
        page.OnPageDestroyed += () => Events.InvokeEvent(PlatformEvents.OnLastPageMoveEnd, null);
        int index = stack.IndexOf(page);
        if (index < 0) return;
        bool wasTop = index == stack.Count - 1;
        // A page closed from beneath the top leaves the pages above it where they are.
        stack.RemoveAt(index);
        if (wasTop && LastPage is { } newTop)
        {
            bool animate = ShouldAnimateBack(newTop, page);
            newTop.OnPageShown += shown => shown.PanelTweener.RevertReplicate();
            newTop.Show(!animate, true);
        }
        if (stack.Count == 0) onDispose(this);
    }
}
