using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>What the profile and search pages do when their spinner has finished: let the pulled content go, then refresh.</summary>
public static class PullToRefresh
{
    public static void Subscribe(ScrollSpinner? spinner, ScrollRect? scroll, Action refresh)
    {
        if (spinner is null) return;
        spinner.OnComplete += () =>
        {
            // A finger still down would otherwise keep the content held where the pull left it.
            if (scroll is not null && EventSystem.current is { } events) scroll.OnEndDrag(new PointerEventData(events));
            refresh();
        };
    }
}
