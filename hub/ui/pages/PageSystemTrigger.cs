using Engine;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>Opens a configured page: on a call, or at its first frame when <see cref="showAtStart"/> is set.</summary>
public sealed class PageSystemTrigger : Behaviour
{
    public PageType pageType;
    public bool showAtStart;
    /// <summary>The panel to open the page on; the focused one when not set.</summary>
    public Transform? targetPanel;

    protected override void Start()
    {
        if (showAtStart) ShowPage();
    }

    public void ShowPage() => ShowPage(null);

    public void ShowPage(PageArgs? pageArgs) => PageSystem.ShowPage(pageType, pageArgs, targetPanel);
}
