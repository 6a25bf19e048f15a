using Engine;
using Korvane.Utilities;

namespace KorvaneHub.UI;

/// <summary>
/// The registry of the scene's overlay panels, one per class, opened and closed by class; at most one is
/// open at a time. It registers, when created, the one object in the scene of each class that derives
/// <see cref="Panel"/> directly, inactive objects included. Panel classes are looked for in this assembly
/// and in those built on it, so the app's own panels register like the hub's.
/// </summary>
public sealed class UIManager : ScriptBase
{
    static readonly Dictionary<Type, Panel> panelDictionary = [];

    static UIManager() => ProcessState.Register(typeof(UIManager), panelDictionary.Clear);

    protected override void Awake()
    {
        panelDictionary.Clear();
        var panels = gameObject.scene!.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<Panel>(includeInactive: true))
            .ToArray();
        foreach (var panelClass in PanelClasses())
            if (panels.FirstOrDefault(panel => panel.GetType() == panelClass) is { } found)
                panelDictionary.Add(panelClass, found);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        foreach (var panel in panelDictionary.Values) panel.RemoveAllListeners();
    }

    /// <summary>Closes every other open panel, then shows the panel of <typeparamref name="T"/>, again if it is open already.</summary>
    public static void Open<T>() where T : Panel => Open(typeof(T));

    public static void Close<T>() where T : Panel => Close(typeof(T));

    /// <summary>Whether the panel of <typeparamref name="T"/> is registered and open.</summary>
    public static bool IsActive<T>() where T : Panel => IsActive(typeof(T));

    /// <summary>The first open panel in registration order, or null.</summary>
    public static Panel? GetActivePanel() => panelDictionary.Values.FirstOrDefault(panel => panel.IsActive);

    public static void CloseAll()
    {
        foreach (var (type, panel) in panelDictionary.ToArray())
            if (panel.IsActive) Close(type);
    }

    public static void AddListener<T>(Action<bool> onStateChanged) where T : Panel
    {
        if (Registered(typeof(T)) is { } panel) panel.OnActiveStateChanged += onStateChanged;
    }

    public static void RemoveListener<T>(Action<bool> onStateChanged) where T : Panel
    {
        if (Registered(typeof(T)) is { } panel) panel.OnActiveStateChanged -= onStateChanged;
    }

    public static void RemoveAllListeners<T>() where T : Panel => Registered(typeof(T))?.RemoveAllListeners();

    // A class the scene does not hold is refused before anything changes, so a missing panel
    // never leaves the others closed for nothing.
    static void Open(Type type)
    {
        if (Registered(type) is not { } panel) return;
        foreach (var (other, open) in panelDictionary.ToArray())
            if (other != type && open.IsActive) Close(other);
        panel.Show();
    }

    static void Close(Type type) => Registered(type)?.Hide();

    static bool IsActive(Type type) => panelDictionary.TryGetValue(type, out var panel) && panel.IsActive;

    static IEnumerable<Type> PanelClasses()
    {
        var home = typeof(Panel).Assembly;
        string homeName = home.GetName().Name!;
        return AppDomain.CurrentDomain.GetAssemblies()
            .Where(assembly => assembly == home || assembly.GetReferencedAssemblies().Any(reference => reference.Name == homeName))
            .SelectMany(assembly => assembly.GetTypes())
            .Where(type => type.BaseType == typeof(Panel) && !type.IsAbstract);
    }

    static Panel? Registered(Type type)
    {
        if (panelDictionary.TryGetValue(type, out var panel) && !panel.IsDestroyed) return panel;
        UiLog.Error($"No {type.Name} is registered in this scene", null);
        return null;
    }
}
