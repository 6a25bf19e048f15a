using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The scene's popup manager: opens popups by type from their templates under a parent, keeps one
/// stack per parent so only its newest popup shows, and counts the top popups' lifetimes down every
/// frame. The last popup system created is the one in use.
/// </summary>
public sealed class PopupSystem : Behaviour
{
    static PopupSystem? instance;

    static PopupSystem() => ProcessState.Register(typeof(PopupSystem), () => instance = null);

    /// <summary>The full-screen parent above everything, for popups that cover the whole hub.</summary>
    public RectTransform? defaultPanel;

    /// <summary>The popup templates by type.</summary>
    public readonly Dictionary<PopupType, SceneObject?> popupPrefabs = [];

    // Never removed: a parent keeps its stack for the life of the popup system.
    readonly Dictionary<Transform, PopupStack> popupStacks = [];
    // The same stacks in a list, so the count-down walks them by index while a close handler sends another popup.
    readonly List<PopupStack> countingStacks = [];

    /// <summary>The popup manager in use, or null when the scene has none.</summary>
    public static PopupSystem? _Instance => instance is { IsDestroyed: false } ? instance : null;

    static PopupSystem Current => _Instance ?? throw new InvalidOperationException("the scene has no popup system");

    protected override void Awake()
    {
        if (instance != this) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        for (int i = 0; i < countingStacks.Count; i++)
            countingStacks[i].LastPopup?.UpdatePopUp();
    }

    /// <summary>The parent that covers the whole screen, above the rest of the hub.</summary>
    public static RectTransform? OverlayAllTransform() => Current.defaultPanel;

    /// <summary>
    /// Opens a popup of <paramref name="type"/> under <paramref name="panel"/> (the popup system's own
    /// object when null) and shows it over that parent's other popups; null, opening nothing, when the
    /// type has no template. A bar sent while a bar is on top replaces it.
    /// </summary>
    public static BasePopup? SendPopup(PopupType type, PopupArgs? popupArgs, Transform? panel)
    {
        var system = Current;
        panel ??= system.transform;
        if (!system.popupPrefabs.TryGetValue(type, out var template) || template is null || template.IsDestroyed)
        {
            Log.Error(string.Format("Popup prefab dictionary entry of type {0} is not valid!", type), system);
            return null;
        }
        if (!system.popupStacks.TryGetValue(panel, out var stack))
        {
            system.popupStacks.Add(panel, stack = new PopupStack());
            system.countingStacks.Add(stack);
        }
        bool replace = stack.LastPopup is NotificationPopup && type == PopupType.ConnectionNotificationBar;
        var copy = SceneObject.Instantiate(template, panel);
        var popup = copy.GetComponent<BasePopup>();
        if (popup is null)
        {
            SceneObject.Destroy(copy);
            throw new InvalidOperationException($"the popup template of {type} has no popup component");
        }
        popup.Initialize(popupArgs ?? new PopupArgs(0f, "", null));
        stack.Push(popup, replace);
        popup.ShowPopUp(false);
        return popup;
    }
}
