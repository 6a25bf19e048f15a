using Engine;
using Engine.UI;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// A page that shows a list of posts as a vertical feed of cards, one per screen: it orders the list as its
/// arguments ask (reversed or shuffled, a focused post first, endless), hands each card the post of its index,
/// keeps a bundle cache of its own around the post in view while it is shown, and offers pull to refresh.
/// </summary>
public sealed class ScrollableInteractablesPage : BasePage
{
    public SnapScroll? snapScroll;
    public ScrollSpinner? refreshSpinner;
    /// <summary>Hands world touches over the feed to the pager as drags.</summary>
    public FeedTouchDrag? touchDrag;

    readonly OrderedDictionary<int, PostInfo> postInfos = [];
    List<PostInfo> infinitePostInfos = [];
    CachedBundleUtility? cachedBundleUtility;
    bool isInfinite = true, reverse = true, randomize = true;
    bool isInteracting;
    InteractablePageArgs? interactablePageArgs;
    Action? onInteractBegin, onInteractEnd, onContentChange, onRefreshComplete;
    Action<float>? onRefreshProgress;

    /// <summary>The pull of the refresh spinner, 0 to 1.</summary>
    public event Action<float>? OnRefreshProgressChange;

    /// <summary>The user pulled to refresh, or the page was asked to refresh.</summary>
    public event Action? OnRefresh;

    /// <summary>The feed index in focus.</summary>
    public int CurrentIndex => snapScroll?.CurrentCardIndex ?? 0;

    public float BufferFullRatio => cachedBundleUtility?.BufferFullRatio ?? 0f;

    public CachedBundleUtility? BundleCache => cachedBundleUtility;

    public InteractablePageArgs? Arguments => interactablePageArgs;

    /// <summary>The post of a feed index, the list growing by further rounds of the posts when the feed is endless; none past a finite end.</summary>
    public PostInfo? GetPostInfo(int index) => PostInfo.GetPostInfo(infinitePostInfos, postInfos.Values, index, isInfinite, false);

    public IReadOnlyDictionary<int, PostInfo> GetPostInfos() => postInfos;

    public List<PostInfo> GetInfinitePostInfos() => infinitePostInfos;

    protected override void Awake()
    {
        base.Awake();
        if (AppData.Instance is { } host)
        {
            cachedBundleUtility = new CachedBundleUtility(host);
            cachedBundleUtility.Setup(GetPostInfos, GetInfinitePostInfos, GetPostInfo);
        }
        else
            Log.Error("A feed page needs the hub state in the scene for its bundle cache.", this);
        if (refreshSpinner is { } spinner)
        {
            spinner.OnComplete += onRefreshComplete = RefreshComplete;
            spinner.OnProgressChange += onRefreshProgress = RefreshProgressChange;
        }
    }

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        interactablePageArgs = pageArgs as InteractablePageArgs
            ?? throw new ArgumentException($"A feed page is opened with {nameof(InteractablePageArgs)}, not {pageArgs?.GetType().Name ?? "none"}.", nameof(pageArgs));
        reverse = interactablePageArgs.isReverse;
        randomize = interactablePageArgs.isRandom;
        isInfinite = interactablePageArgs.isInfinite;
        postInfos.Clear();
        foreach (var post in interactablePageArgs.postInfoList) postInfos.TryAdd(post.id, post);
        SetupInfinitePostInfos(false, interactablePageArgs.startFromTop ? interactablePageArgs.focusedPostInfo : null);
        if (!PanelTweener.IsHidden) EnableSnapScroll(true);
        refreshSpinner?.gameObject.SetActive(interactablePageArgs.isRefreshable);
        OnPageShown += _ => OnLastPageMoveEnd(null);
        base.Initialize(pageArgs, show);
        if (show) OnLastPageMoveBegin(null);
    }

    /// <summary>Builds the feed list: ordered as asked, each record once, the focused post first when its bundle is on the device.</summary>
    public void SetupInfinitePostInfos(bool append, PostInfo? firstPostInfo)
    {
        IEnumerable<PostInfo> ordered = randomize ? Extensions.GetRandomElements<int, PostInfo>(postInfos, postInfos.Count).Values : postInfos.Values;
        var list = ordered.ToList();
        if (reverse) list.Reverse();
        list = list.Distinct(ReferenceEqualityComparer.Instance).Cast<PostInfo>().ToList();
        if (firstPostInfo is not null && firstPostInfo.LocalPath is { } local && LocalBundleUtility.IsAssetBundleValid(local))
        {
            firstPostInfo.hasLoadedBefore = true;
            list.RemoveAll(post => post.id == firstPostInfo.id);
            list.Insert(0, firstPostInfo);
        }
        if (append) infinitePostInfos.AddRange(list);
        else infinitePostInfos = list;
        SetupIndexes();
    }

    public void SetupIndexes()
    {
        for (int i = 0; i < infinitePostInfos.Count; i++) infinitePostInfos[i].index = i;
    }

    /// <summary>Configures and activates the pager; forced, every card reloads the post of its index from the current list.</summary>
    public void EnableSnapScroll(bool forceEnable)
    {
        if (snapScroll is not { } pager || interactablePageArgs is not { } args) return;
        if (forceEnable && pager.gameObject.activeSelf) pager.gameObject.SetActive(false);
        if (args.focusedPostInfo is { } focused) pager.cardBeginOffset = (uint)Math.Max(PositionOf(focused), 0);
        // An empty finite list ends at index 0 (its one card shows nothing), rather than reading as endless.
        pager.SetLimit(isInfinite ? -1 : Math.Max(infinitePostInfos.Count - 1, 0));
        pager.gameObject.SetActive(true);
        if (!forceEnable) return;
        pager.ForEachCard(card =>
        {
            if (card.snapScrollCard is not InteractableCard feedCard) return;
            int index = feedCard.Index;
            feedCard.ResetIndex();
            feedCard.OnIndexChange(index);
        });
    }

    public override void ScrollTop()
    {
        if (snapScroll is { } pager && pager.CurrentCardIndex != 0) pager.MoveContentToTop();
    }

    protected override void RefreshPage() => OnRefresh?.Invoke();

    protected override void OnShow()
    {
        AddEvent(PlatformEvents.RandomsChanged, RandomsChanged);
        AddEvent(PlatformEvents.FullScreenChanged, FullScreenChanged);
        AddEvent(PlatformEvents.OnLastPageMoveBegin, OnLastPageMoveBegin);
        AddEvent(PlatformEvents.OnLastPageMoveEnd, OnLastPageMoveEnd);
        if (snapScroll is { } pager)
        {
            pager.OnUserInteractBegin.AddListener(onInteractBegin ??= OnUserInteractBegin);
            pager.OnUserInteractEnd.AddListener(onInteractEnd ??= OnUserInteractEnd);
            pager.OnContentChange.AddListener(onContentChange ??= OnContentChange);
        }
        cachedBundleUtility?.Enable();
        if (interactablePageArgs is not null) EnableSnapScroll(false);
    }

    protected override void OnHide()
    {
        RemoveEvent(PlatformEvents.RandomsChanged, RandomsChanged);
        RemoveEvent(PlatformEvents.FullScreenChanged, FullScreenChanged);
        RemoveEvent(PlatformEvents.OnLastPageMoveBegin, OnLastPageMoveBegin);
        RemoveEvent(PlatformEvents.OnLastPageMoveEnd, OnLastPageMoveEnd);
        if (snapScroll is { } pager)
        {
            if (onInteractBegin is not null) pager.OnUserInteractBegin.RemoveListener(onInteractBegin);
            if (onInteractEnd is not null) pager.OnUserInteractEnd.RemoveListener(onInteractEnd);
            if (onContentChange is not null) pager.OnContentChange.RemoveListener(onContentChange);
        }
        cachedBundleUtility?.Disable();
    }

    protected override void OnShown()
    {
        if (refreshSpinner?.transform is { parent: { } holder } spinner) spinner.SetSiblingIndex(holder.childCount - 1);
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        cachedBundleUtility?.Dispose();
        if (refreshSpinner is { } spinner)
        {
            spinner.OnComplete -= onRefreshComplete;
            spinner.OnProgressChange -= onRefreshProgress;
        }
    }

    void OnUserInteractBegin()
    {
        isInteracting = true;
        InvokeEvent(PlatformEvents.InfiniteScrollDragBegin, null);
    }

    void OnUserInteractEnd()
    {
        isInteracting = false;
        InvokeEvent(PlatformEvents.InfiniteScrollDragEnd, null);
    }

    void OnContentChange()
    {
        if (cachedBundleUtility is not null) cachedBundleUtility.FocusedPostInfoIndex = CurrentIndex;
    }

    void RandomsChanged(object? _) { }

    // A page moving over the feed freezes its scrolling until the move ends.
    void OnLastPageMoveBegin(object? _) => SetScrollable(false);

    void OnLastPageMoveEnd(object? _) => SetScrollable(true);

    void SetScrollable(bool scrollable)
    {
        if (snapScroll is { CurrentPoolCount: > 0, scrollRect: { } scroll }) scroll.enabled = scrollable;
    }

    void FullScreenChanged(object? _)
    {
        if (snapScroll?.GetCurrentCard().snapScrollCard is InteractableCard card) card.IsFullScreen = AppData.IsFullScreen;
        if (backButton is not null && Index != 0) backButton.gameObject.SetActive(!AppData.IsFullScreen);
    }

    void RefreshProgressChange(float progress) => OnRefreshProgressChange?.Invoke(progress);

    /// <summary>The spinner let go: a drag still under way ends where the finger is, then the page refreshes.</summary>
    void RefreshComplete()
    {
        if (isInteracting && snapScroll is { isActiveAndEnabled: true } && touchDrag is not null)
            touchDrag.EndDrag(PlayerInputHelper.Instance?.GetTouchPosition(0) ?? Vector2.zero);
        OnRefresh?.Invoke();
    }

    int PositionOf(PostInfo post)
    {
        int position = infinitePostInfos.IndexOf(post);
        return position >= 0 ? position : infinitePostInfos.FindIndex(listed => listed.id == post.id);
    }
}
