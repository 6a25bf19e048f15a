using Engine;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The tweener on a panel's object and the panel's handlers of its transitions' ends: attached when the
/// panel wakes, detached when it goes. Every view that runs its transitions through a tweener asks it.
/// </summary>
internal sealed class TweenerLink(Behaviour owner, string kind, Action onShown, Action onHidden)
{
    public PanelTweener? Tweener { get; private set; }

    /// <summary>The tweener, or an error naming the view that lacks one.</summary>
    public PanelTweener Required => Tweener ?? throw Missing(kind, owner.name);

    public void Attach()
    {
        Tweener = owner.GetComponent<PanelTweener>();
        if (Tweener is null)
        {
            UiLog.Error("Panel tweener is not set!", owner);
            return;
        }
        Tweener.OnAppeared += onShown;
        Tweener.OnDisappeared += onHidden;
    }

    public void Detach()
    {
        if (Tweener is null) return;
        Tweener.OnAppeared -= onShown;
        Tweener.OnDisappeared -= onHidden;
    }

    public static InvalidOperationException Missing(string kind, string name) =>
        new($"{kind} '{name}' has no panel tweener to run its transitions");
}
