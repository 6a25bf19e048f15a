using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The base of every page: a full-screen view that opens over others in a panel's stack and closes by
/// the back key, its back button or an edge swipe. It shows, hides and closes only through one of its
/// <see cref="PanelTweener"/> components. Once it is being destroyed, or the application quits, every
/// further transition request is ignored.
/// </summary>
public abstract class BasePage : ScriptBase
{
    /// <summary>An optional button on the page that goes back.</summary>
    public Button? backButton;
    /// <summary>Whether an edge swipe may close this page.</summary>
    public bool UseSwipeGestures = true;

    [Authored] bool isHidden = true;
    Dictionary<Type, PanelTweener>? panelTweeners;
    Type? tweenerType;
    readonly Queue<Action> onShownQueue = new();
    bool isDirty;
    bool isInitialized;
    bool isStarted;
    Action? backAction;

    /// <summary>Fires once, the next time the page has appeared; cleared as it fires.</summary>
    public event Action<BasePage>? OnPageShown;
    /// <summary>Fires once, when the page's destruction begins.</summary>
    public event Action<BasePage>? OnPageDestroy;
    /// <summary>Fires once, when the page object is gone.</summary>
    public event Action? OnPageDestroyed;

    /// <summary>The page's place in its stack when it opened; 0 for the bottom page.</summary>
    public int Index { get; internal set; }

    public bool IsFocused { get; private set; }

    public PageArgs? pageArgs { get; private set; }

    public bool IsHidden
    {
        get => isHidden;
        // Only before the page's first frame: a page placed in a scene is marked shown this way.
        internal set => isHidden = value;
    }

    /// <summary>Once dirty, the page is closing or the application is quitting.</summary>
    public bool IsDirty => isDirty;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The tweener that runs the page's transitions.</summary>
    public PanelTweener PanelTweener =>
        Tweeners.TryGetValue(tweenerType ?? typeof(PanelTweener), out var tweener)
            ? tweener
            : throw TweenerLink.Missing("page", name);

    IReadOnlyDictionary<Type, PanelTweener> Tweeners => panelTweeners ?? BuildTweenerMap();

    Action BackAction => backAction ??= BackButtonPressed;

    protected override void Awake() => _ = Tweeners;

    protected override void Start()
    {
        if (!isInitialized)
        {
            // A page placed in the scene rather than opened: bring it into the state it is marked with.
            if (isHidden)
            {
                Hide(true, true);
            }
            else
            {
                isHidden = true;
                Show(true, true);
            }
        }
        isStarted = true;
    }

    protected override void OnApplicationQuit() => isDirty = true;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (IsFocused && isStarted && isHidden) Show(true, true);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        // Keeps the focus, so the page shows again when its panel is switched back on.
        if (IsFocused && isStarted && !isHidden) Hide(true, false);
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        isDirty = true;
        TakeAndFire(ref OnPageDestroyed);
    }

    /// <summary>Takes the opening's arguments and, when <paramref name="show"/>, shows the page. Overrides call this first.</summary>
    public virtual void Initialize(PageArgs? pageArgs, bool show)
    {
        this.pageArgs = pageArgs;
        if (pageArgs?.tweenerType is { } type)
        {
            if (!Tweeners.ContainsKey(type))
                throw new ArgumentException($"page '{name}' has no {type.Name} to run its transitions", nameof(pageArgs));
            tweenerType = type;
        }
        var tweener = PanelTweener;
        tweener.Initialize(pageArgs?.tweenerArgs);
        if (backButton is not null)
        {
            backButton.gameObject.SetActive(true);
            backButton.onClick.RemoveListener(BackAction);
            backButton.onClick.AddListener(BackAction);
        }
        isInitialized = true;
        tweener.enabled = true;
        if (show) Show(false, true);
    }

    public virtual void Show(bool instant, bool focus)
    {
        if (isDirty) return;
        AddBackButtonBehaviour();
        if (focus) IsFocused = true;
        if (isHidden) OnShow();
        isHidden = false;
        var tweener = PanelTweener;
        tweener.OnAppeared -= AppearCallback;
        tweener.OnAppeared += AppearCallback;
        tweener.Appear(instant);
    }

    public virtual void Hide(bool instant, bool unFocus)
    {
        if (isDirty) return;
        RemoveBackButtonBehaviour();
        if (unFocus) IsFocused = false;
        if (!isHidden) OnHide();
        isHidden = true;
        var tweener = PanelTweener;
        tweener.OnDisappeared -= DisappearCallback;
        tweener.OnDisappeared += DisappearCallback;
        tweener.Disappear(instant);
    }

    /// <summary>Closes the page with its transition (or at once) and destroys it; a second request does nothing.</summary>
    public virtual void DestroyPage(bool instant)
    {
        if (isDirty) return;
        RemoveBackButtonBehaviour();
        IsFocused = false;
        isDirty = true;
        isHidden = true;
        var destroying = OnPageDestroy;
        OnPageDestroy = null;
        destroying?.Invoke(this);
        var tweener = PanelTweener;
        tweener.OnDisappeared += DestroyCallback;
        tweener.Disappear(instant);
    }

    /// <summary>When a hidden page starts to show.</summary>
    protected virtual void OnShow() { }

    /// <summary>When a shown page starts to hide.</summary>
    protected virtual void OnHide() { }

    /// <summary>After the appear transition.</summary>
    protected virtual void OnShown() { }

    /// <summary>After the disappear transition.</summary>
    protected virtual void OnHidden() { }

    /// <summary>Scrolls the page's content to its top.</summary>
    public virtual void ScrollTop() { }

    /// <summary>Reloads the page's content.</summary>
    protected virtual void RefreshPage() { }

    /// <summary>Whether the back key or the back button closes this page: every page but the bottom one.</summary>
    protected virtual bool ClosesOnBack => Index > 0;

    /// <summary>What the back key or the back button does when the page <see cref="ClosesOnBack"/>.</summary>
    protected virtual void CloseOnBack() => DestroyPage(false);

    /// <summary>Refreshes now when shown, else once it has next appeared.</summary>
    public void Refresh()
    {
        if (isHidden)
            onShownQueue.Enqueue(RefreshPage);
        else
            RefreshPage();
    }

    public void Lerp(float normalizedValue)
    {
        if (!isDirty) PanelTweener.Lerp(normalizedValue);
    }

    public void OnDrag(Vector2 pointerPos, bool isBgStationary)
    {
        if (!isDirty) PanelTweener.OnDrag(pointerPos, isBgStationary);
    }

    /// <summary>The back key's and the back button's action.</summary>
    public void BackButtonPressed()
    {
        if (ClosesOnBack) CloseOnBack();
    }

    /// <summary>
    /// Takes the back key while shown. A page the back key cannot close leaves it to the entries beneath,
    /// rather than swallowing it with an action that does nothing.
    /// </summary>
    public void AddBackButtonBehaviour()
    {
        if (ClosesOnBack) BackButtonBehaviour.AddListener(BackAction, autoRemove: false);
    }

    public void RemoveBackButtonBehaviour() => BackButtonBehaviour.RemoveListener(BackAction);

    void AppearCallback()
    {
        PanelTweener.OnAppeared -= AppearCallback;
        OnShown();
        TakeAndFire(ref OnPageShown, this);
        while (onShownQueue.TryDequeue(out var action)) action();
    }

    void DisappearCallback()
    {
        PanelTweener.OnDisappeared -= DisappearCallback;
        OnHidden();
    }

    void DestroyCallback()
    {
        PanelTweener.OnDisappeared -= DestroyCallback;
        pageArgs?.OnCloseCallback?.Invoke();
        Destroy(gameObject);
    }

    Dictionary<Type, PanelTweener> BuildTweenerMap()
    {
        panelTweeners = [];
        foreach (var tweener in gameObject.GetComponents<PanelTweener>())
        {
            panelTweeners.TryAdd(tweener.GetType(), tweener);
            tweener.enabled = false;
            tweenerType ??= tweener.GetType();
        }
        if (panelTweeners.Count == 0) UiLog.Error("Panel tweeners are not set properly. Please add Panel Tweener component.", this);
        return panelTweeners;
    }

    // Handlers added while the event fires wait for its next firing.
    static void TakeAndFire(ref Action<BasePage>? handlers, BasePage page)
    {
        var taken = handlers;
        handlers = null;
        taken?.Invoke(page);
    }

    static void TakeAndFire(ref Action? handlers)
    {
        var taken = handlers;
        handlers = null;
        taken?.Invoke();
    }
}
