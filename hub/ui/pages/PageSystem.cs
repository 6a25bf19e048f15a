using Engine;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The scene's page manager: opens pages by type from their templates, keeps one stack per panel and
/// remembers which stack has the focus; only the focused stack follows the edge swipe. The last page
/// system created is the one in use.
/// </summary>
public sealed class PageSystem : Behaviour
{
    static PageSystem? instance;

    static PageSystem() => ProcessState.Register(typeof(PageSystem), () => instance = null);

    /// <summary>The page templates by type; a type without one opens nothing.</summary>
    public readonly Dictionary<PageType, SceneObject?> pagePrefabs = [];

    readonly Dictionary<Transform, PageStack> pageStacks = [];
    PageStack? focusedPageStack;

    /// <summary>The page manager in use, or null when the scene has none.</summary>
    public static PageSystem? _Instance => instance is { IsDestroyed: false } ? instance : null;

    static PageSystem Current => _Instance ?? throw new InvalidOperationException("the scene has no page system");

    protected override void Awake()
    {
        if (instance != this) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => focusedPageStack?.HandleGestures();

    /// <summary>
    /// Opens a page of <paramref name="type"/> on top of <paramref name="panel"/>'s stack (the focused
    /// panel, or the page system's own object, when null); null when the type has no template.
    /// </summary>
    public static BasePage? ShowPage(PageType type, PageArgs? pageArgs, Transform? panel)
    {
        var system = Current;
        panel ??= system.focusedPageStack?.Panel ?? system.transform;
        if (!system.pagePrefabs.TryGetValue(type, out var template) || template is null || template.IsDestroyed)
        {
            Log.Error(string.Format("Page prefab dictionary entry of type {0} is not valid!", type), system);
            return null;
        }
        var copy = SceneObject.Instantiate(template, panel);
        var page = copy.GetComponent<BasePage>();
        if (page is null)
        {
            SceneObject.Destroy(copy);
            throw new InvalidOperationException($"the page template of {type} has no page component");
        }
        var stack = system.GetPageStack(panel, autoSetup: false);
        page.Index = stack.Count;
        try
        {
            page.Initialize(pageArgs, true);
        }
        catch
        {
            // Arguments the page refuses open nothing, not a half-made page.
            SceneObject.DestroyImmediate(copy);
            throw;
        }
        stack.Push(page);
        return page;
    }

    public static void FocusPageStack(Transform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var system = Current;
        if (system.focusedPageStack is { } previous) previous.IsFocused = false;
        system.focusedPageStack = system.GetPageStack(panel, autoSetup: true);
        system.focusedPageStack.IsFocused = true;
    }

    public static Transform? GetFocusedPanel() => Current.focusedPageStack?.Panel;

    public static PageStack? GetFocusedPageStack() => Current.focusedPageStack;

    public static bool IsFocused(Transform panel) => Current.GetPageStack(panel, autoSetup: true).IsFocused;

    /// <summary>Back to the bottom page of the panel's stack; false, changing nothing, when it holds fewer than two pages.</summary>
    public static bool ClearPageStack(Transform panel)
    {
        var stack = Current.GetPageStack(panel, autoSetup: true);
        if (stack.Count < 2) return false;
        stack.Clear();
        return true;
    }

    public static void ForeachPageStack(Action<PageStack> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var stack in Current.pageStacks.Values.ToArray()) action(stack);
    }

    /// <summary>Every page of every stack, each stack from its top page down.</summary>
    public static void ForeachPage(Action<BasePage> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var stack in Current.pageStacks.Values.ToArray())
            foreach (var page in stack.Pages.ToArray()) action(page);
    }

    PageStack GetPageStack(Transform panel, bool autoSetup)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (pageStacks.TryGetValue(panel, out var existing)) return existing;
        var stack = new PageStack(panel, OnPageStackDispose);
        pageStacks.Add(panel, stack);
        if (!autoSetup) return stack;
        // Pages placed in the panel rather than opened join it as they stand, at index 0.
        for (int i = 0; i < panel.childCount; i++)
            if (panel.GetChild(i).gameObject.GetComponent<BasePage>() is { } page && !stack.Contains(page))
                stack.Push(page);
        return stack;
    }

    void OnPageStackDispose(PageStack stack) => pageStacks.Remove(stack.Panel);
}
