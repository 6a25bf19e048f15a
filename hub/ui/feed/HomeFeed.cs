using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The home page of feed mode: the for-you feed (the whole catalogue, shuffled and endless, starting at the
/// post played last) and the following feed (the posts of the users the signed-in user follows), behind a
/// tab strip. Pulling a feed down reloads it; the tab strip fades while the user pulls. When the catalogue
/// failed, the favourites stand in for the for-you feed, under the notification bar of the connection's
/// state; connection changes show that bar too.
/// </summary>
public sealed class HomeFeed : BasePage
{
    public const string ConnectionLostMessage = "connection lost", ConnectionAvailableMessage = "connection available";
    public const string TapToLoadMessage = "tap to load new content";
    const float NoticeSeconds = 5f;

    public ScrollableInteractablesPage? foryouFeedPage;
    public ScrollableInteractablesPage? followingFeedPage;
    public Button? followingButton;
    public Button? foryouButton;
    /// <summary>The tab strip; its alpha follows the pull of either feed.</summary>
    public CanvasGroup? bar;
    public SceneObject? noFollowingWarning;

    bool followingInitialized;
    PostInfo? lastLoadedPostInfo;
    bool isPostInfosValid;
    BasePopup? currentPopup;
    bool postInfoRequestPending;
    readonly Action<bool> onInternetStatusChanged;
    Action? onForyou, onFollowing, onForYouRefresh, onFollowingRefresh;
    Action<float>? onPull;

    public HomeFeed() => onInternetStatusChanged = OnInternetStatusChanged;

    /// <summary>The for-you feed was built from a downloaded catalogue at least once.</summary>
    public bool IsPostInfosValid => isPostInfosValid;

    /// <summary>The last notification bar sent.</summary>
    public BasePopup? CurrentPopup => currentPopup;

    protected override void Awake()
    {
        base.Awake();
        AddEvent(PlatformEvents.PostInfosDownloaded, PostInfosDownloaded, autoRemove: false);
        AddEvent(PlatformEvents.OnFirstInteractableLoad, OnFirstInteractableLoad, autoRemove: false);
        ConnectionCheck.OnConnectionStatusChanged += onInternetStatusChanged;
    }

    protected override void Start()
    {
        base.Start();
        lastLoadedPostInfo = AppData.LastLoadedPostInfo;
        postInfoRequestPending = true;
        PostInfosDownloaded(null);
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        foryouButton?.onClick.AddListener(onForyou ??= ForyouButtonPressed);
        followingButton?.onClick.AddListener(onFollowing ??= FollowingButtonPressed);
        onPull ??= RefreshProgressChange;
        if (foryouFeedPage is { } foryou)
        {
            foryou.OnRefresh += onForYouRefresh ??= ForYouRefresh;
            foryou.OnRefreshProgressChange += onPull;
        }
        if (followingFeedPage is { } following)
        {
            following.OnRefresh += onFollowingRefresh ??= FollowingRefresh;
            following.OnRefreshProgressChange += onPull;
        }
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        if (onForyou is not null) foryouButton?.onClick.RemoveListener(onForyou);
        if (onFollowing is not null) followingButton?.onClick.RemoveListener(onFollowing);
        if (foryouFeedPage is { } foryou)
        {
            foryou.OnRefresh -= onForYouRefresh;
            foryou.OnRefreshProgressChange -= onPull;
        }
        if (followingFeedPage is { } following)
        {
            following.OnRefresh -= onFollowingRefresh;
            following.OnRefreshProgressChange -= onPull;
        }
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        ConnectionCheck.OnConnectionStatusChanged -= onInternetStatusChanged;
    }

    /// <summary>The catalogue arrived: the for-you feed is built from it, at once when it can be seen, else when the home page next appears.</summary>
    public void PostInfosDownloaded(object? _)
    {
        if (followingFeedPage is { IsHidden: false } || IsHidden)
        {
            OnPageShown += _ => PostInfosDownloaded(null);
            return;
        }
        if (AppData.PostInfos.Count == 0 || !postInfoRequestPending) return;
        postInfoRequestPending = false;
        isPostInfosValid = true;
        var args = new InteractablePageArgs
        {
            isInfinite = true,
            isReverse = false,
            isRandom = true,
            startFromTop = true,
            focusedPostInfo = lastLoadedPostInfo,
            postInfoList = AppData.PostInfos.Values.Reverse().ToList(),
        };
        ShowForYou(args);
    }

    /// <summary>The catalogue failed but a post was played before: the for-you tab shows the favourites, from the post played last.</summary>
    public void OnFirstInteractableLoad(object? _)
    {
        var args = new InteractablePageArgs
        {
            isInfinite = false,
            isReverse = false,
            isRandom = false,
            startFromTop = true,
            focusedPostInfo = AppData.LastLoadedPostInfo,
            postInfoList = [.. AppData.FavoritePostInfos],
        };
        ShowForYou(args);
        // Played offline: the bar says so, as it would had the connection just changed to what it is.
        OnInternetStatusChanged(ConnectionCheck.IsConnected);
    }

    public void ForyouButtonPressed()
    {
        if (postInfoRequestPending) PostInfosDownloaded(null);
        if (foryouFeedPage is not { } foryou) return;
        if (foryou.IsFocused) foryou.ScrollTop();
        else
        {
            foryou.Show(false, true);
            followingFeedPage?.Hide(false, true);
        }
    }

    public void FollowingButtonPressed()
    {
        if (followingFeedPage is not { } following) return;
        if (following.IsFocused) following.ScrollTop();
        else
        {
            following.Show(false, true);
            foryouFeedPage?.Hide(false, true);
            InitializeFollowingContent();
        }
    }

    /// <summary>Asks for the followed users' posts once; an empty or failed answer shows the warning and allows asking again.</summary>
    public void InitializeFollowingContent()
    {
        if (followingInitialized) return;
        followingInitialized = true;
        MainDispatcher.StartSafeCoroutine(BackendFunctions.GetFollowingPosts(OnFollowingPosts));
    }

    public override void ScrollTop()
    {
        if (followingFeedPage is { IsFocused: true } following) following.ScrollTop();
        else if (foryouFeedPage is { IsFocused: true } foryou) foryou.ScrollTop();
    }

    protected override void RefreshPage()
    {
        foryouFeedPage?.Refresh();
        followingFeedPage?.Refresh();
    }

    protected override void OnShown()
    {
        if (followingFeedPage is not { IsFocused: true } following || followingInitialized) return;
        InitializeFollowingContent();
        following.Show(false, true);
        foryouFeedPage?.Hide(false, true);
    }

    /// <summary>A pull of the for-you feed reloads the catalogue; the rebuilt feed starts from its top.</summary>
    public void ForYouRefresh()
    {
        lastLoadedPostInfo = null;
        postInfoRequestPending = true;
        InvokeEvent(PlatformEvents.PostInfosDownloadRequest, true);
    }

    public void FollowingRefresh()
    {
        followingInitialized = false;
        InitializeFollowingContent();
        followingFeedPage?.Show(false, true);
        foryouFeedPage?.Hide(false, true);
    }

    /// <summary>The tab strip is gone at half the refresh pull.</summary>
    public void RefreshProgressChange(float progress)
    {
        if (bar is not null) bar.alpha = Mathf.Clamp01(1f - 2f * progress);
    }

    void ShowForYou(InteractablePageArgs args)
    {
        if (foryouFeedPage is not { } foryou) return;
        foryou.Initialize(args, false);
        foryou.Show(true, true);
    }

    void OnFollowingPosts(PostInfo[]? posts)
    {
        if (posts is not { Length: > 0 })
        {
            followingInitialized = false;
            noFollowingWarning?.SetActive(true);
            return;
        }
        var args = new InteractablePageArgs { isInfinite = false, focusedPostInfo = posts[0], postInfoList = [.. posts] };
        if (IsHidden) OnPageShown += _ => followingFeedPage?.Initialize(args, true);
        else followingFeedPage?.Initialize(args, false);
        noFollowingWarning?.SetActive(false);
    }

    void OnInternetStatusChanged(bool isConnected)
    {
        bool waitingForCatalogue = !isPostInfosValid && foryouFeedPage is { IsFocused: true };
        var args = new NotificationPopupArgs
        {
            tweenerArgs = new TweenerArgs { appearPos = NotificationFader.CurrentTopBarPosition },
        };
        if (isConnected)
        {
            args.Duration = waitingForCatalogue ? -1f : NoticeSeconds;
            args.OptionalMessage = waitingForCatalogue ? TapToLoadMessage : ConnectionAvailableMessage;
            args.showIcon = waitingForCatalogue;
            args.onClickAction = () =>
            {
                if (waitingForCatalogue) PageSystem.ForeachPage(page => page.Refresh());
            };
        }
        else
        {
            args.Duration = NoticeSeconds;
            args.OptionalMessage = ConnectionLostMessage;
            args.showIcon = false;
        }
        currentPopup = PopupSystem.SendPopup(PopupType.ConnectionNotificationBar, args, null);
        if (!isPostInfosValid && followingFeedPage is { IsFocused: true }) PageSystem.ForeachPage(page => page.Refresh());
    }
}
