using Engine;
using Korvane;

namespace KorvaneHub.Core;

/// <summary>
/// The interactable in play, as the hub state records it: the focused card's (feed mode) or the slot's
/// (random play). Process-wide, beside the hub's current post and bundle in <c>AppData</c>.
/// </summary>
public static class CurrentInteractable
{
    public const string NoneName = "Undefined";

    /// <summary>The interactable in play; none once it was destroyed.</summary>
    public static Interactable? Loaded
    {
        get => loaded is { IsDestroyed: false } ? loaded : null;
        set => loaded = value;
    }

    /// <summary>Its name for analytics, "Undefined" with none.</summary>
    public static string Name => Loaded?.interactableName ?? NoneName;

    /// <summary>Seconds since it last gained the focus, 0 with none.</summary>
    public static float Time => Loaded?.InteractableTime ?? 0f;

    static Interactable? loaded;

    static CurrentInteractable() => ProcessState.Register(typeof(CurrentInteractable), () => loaded = null);
}
