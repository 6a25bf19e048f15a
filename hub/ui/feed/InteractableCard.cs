using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;
using Korvane.Utilities.VideoPlayer;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// One page-high card of the feed. Given a feed index by its pager it takes that index's post from its
/// page, asks the page's bundle cache for the post's bundle, runs the bundle's interactable under the
/// scene's "Interactables" object and shows its render texture; while it is the centred card the
/// interactable has the focus and the card's touches reach it. Its sound follows how much of it is on
/// screen. While loading it shows a progress overlay; a failed download shows an error with Retry.
/// </summary>
/// <remarks>
/// Work that arrives while the card's object is inactive (a download result, an instantiation) is queued
/// and replayed in order when it is enabled again.
/// </remarks>
public sealed partial class InteractableCard : ScriptBase, ISnapScrollCard
{
    public const string InteractablesObjectName = "Interactables";

    static Transform? _InteractableParent;
    static int count;

    static InteractableCard() => ProcessState.Register(typeof(InteractableCard), () => (_InteractableParent, count) = (null, 0));

    public LoadingScreen? loadingScreen;
    /// <summary>The connection-error panel, holding <see cref="retryButton"/>.</summary>
    public PanelTweener? conErrorPanel;
    public Button? retryButton;
    public Button? previousButton;
    public Button? nextButton;
    /// <summary>Shows the interactable's render texture; touches on it reach the focused interactable.</summary>
    public RawImage? rawImage;
    public Text? randomCountText;

    /// <summary>Says that the interactable's scripts were stopped for running too long; hidden until then.</summary>
    public Text? scriptNotice;
    public FullScreenToggle? fullScreenToggle;
    /// <summary>The card's overlay; active only while the card is active.</summary>
    public CanvasGroup? mainCanvasGroup;
    public InteractableCardUIElements? interactableCardUIElements;
    /// <summary>The hub's audio listener, which follows the focused interactable's camera.</summary>
    public Transform? audioListener;
    /// <summary>The hub's scene light: it takes the look of the focused interactable's own light.</summary>
    public Light? sceneLight;
    /// <summary>A standalone card spends no Randoms and leaves the hub's current post alone.</summary>
    public bool isStandalone;

    Func<int, PostInfo?>? _GetPostInfo;
    Interactable? interactable;
    SceneObject? _interactablePrefab;
    PostInfo? _postInfo;
    BundleInfo? _bundleInfo;
    int currentIndex = -1;
    bool isActive, isFocused, isScrolling;
    SnapScroll? snapScroll;
    readonly Queue<Action> actionQueue = new();
    bool requestPending;
    bool isLoadingScreenShown;
    readonly Action<object?> onPlayTouch;
    Action? onPrevious, onNext;

    public InteractableCard() => onPlayTouch = IncreasePlayCount;

    /// <summary>The feed index shown, -1 before the first and after <see cref="ResetIndex"/>.</summary>
    public int Index => currentIndex;

    public PostInfo? PostInfo => _postInfo;

    /// <summary>The running interactable, or none.</summary>
    public Interactable? Interactable => interactable;

    public bool IsActive => isActive;
    public bool IsFocused => isFocused;
    public bool IsRequestPending => requestPending;
    public bool IsLoadingScreenShown => isLoadingScreenShown;

    /// <summary>The error panel with Retry is up: the last download of the card's post failed.</summary>
    public bool IsShowingError => conErrorPanel is { IsHidden: false };

    public bool isFavorite => _postInfo is { } post && AppData.FavoritePostInfos.Any(favourite => favourite.id == post.id);

    public bool IsFullScreen
    {
        get => fullScreenToggle?.IsOn ?? false;
        set
        {
            if (fullScreenToggle is not null) fullScreenToggle.IsOn = value;
            FullScreenToggled(value);
        }
    }

    /// <summary>What the card's picture shows now.</summary>
    public Texture? ShownTexture => rawImage?.texture;

    /// <summary>The post of a feed index, from the first feed page among the card's parents.</summary>
    Func<int, PostInfo?> GetPostInfo =>
        _GetPostInfo ??= gameObject.GetComponentInParent<ScrollableInteractablesPage>(includeInactive: true) is { } page ? page.GetPostInfo : _ => null;

    /// <summary>The scene's "Interactables" object, found again whenever it was destroyed.</summary>
    static Transform? InteractableParent =>
        _InteractableParent is { IsDestroyed: false } ? _InteractableParent : _InteractableParent = FindByName(InteractablesObjectName);

    protected override void Awake()
    {
        gameObject.name = "card " + count++.ToString(CultureInfo.InvariantCulture);
        snapScroll = gameObject.GetComponentInParent<SnapScroll>(includeInactive: true);
        mainCanvasGroup?.gameObject.SetActive(false);
        ListenForClearPrefs();
        StartCoroutine(InitializeEnvironment());
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(EventName.TouchBegin, TouchBegin);
        AddEvent(EventName.UITouchBegin, FadeIn);
        AddEvent(PlatformEvents.RandomsChanged, RandomChanged);
        AddEvent(PlatformEvents.OnInteractableDownloadComplete, CheckDownloadedInteractables);
        AddEvent(PlatformEvents.OnInteractableDownloadFailed, CheckFail);
        ConnectPagerButtons();
        ConnectActions();
        VideoPlayerManager.OnAnyOpened += OnAnyVideoOpened;
        ListenForClientStops();
        while (actionQueue.TryDequeue(out var deferred)) deferred();
        RandomChanged(null);
        if (requestPending) SendDownloadRequest();
        if (isActive) BlurSource?.SetTargetCard(this);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        VideoPlayerManager.OnAnyOpened -= OnAnyVideoOpened;
        StopListeningForClientStops();
        DisconnectPagerButtons();
        DisconnectActions();
        if (isScrolling) OnUserInteractEnd();
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        DestroyInteractable();
        Events.RemoveEvent(EventName.TouchBegin, onPlayTouch);
    }

    /// <summary>Binds the card to a post (its page's post of the card's index when none is given); false when there is none.</summary>
    public bool Initialize(PostInfo? postInfo)
    {
        var post = postInfo ?? GetPostInfo(currentIndex);
        if (post is null) return false;
        _postInfo = post;
        ShowFavourite(instant: true);
        ConnectSpinner();
        if (retryButton is not null)
        {
            retryButton.onClick.RemoveListener(RetryClicked);
            retryButton.onClick.AddListener(RetryClicked);
        }
        return true;
    }

    /// <summary>Forgets the index, so the next index change reloads even the same one.</summary>
    public void ResetIndex() => currentIndex = -1;

    public void RetryClicked() => SendDownloadRequest();

    public void RandomChanged(object? _)
    {
        if (randomCountText is not null) randomCountText.text = string.Format(CultureInfo.InvariantCulture, "{0}", UserData.Randoms);
    }

    /// <summary>Waits until the card holds the focus with its interactable running; the first card then takes the sound and the listener.</summary>
    IEnumerator InitializeEnvironment()
    {
        while (!isFocused || interactable is null) yield return null;
        if (currentIndex != 0) yield break;
        BlurWholeCard();
        LerpAudio(this, 0f);
        LerpAudioListener(this, this, 0f);
    }

    void ConnectPagerButtons()
    {
        if (snapScroll is not { } pager)
        {
            previousButton?.gameObject.SetActive(false);
            nextButton?.gameObject.SetActive(false);
            return;
        }
        onPrevious ??= () => { if (InvalidUIInputPreventer.ValidateInput()) pager.MoveContentToPrevious(); };
        onNext ??= () => { if (InvalidUIInputPreventer.ValidateInput()) pager.MoveContentToNext(); };
        previousButton?.onClick.AddListener(onPrevious);
        nextButton?.onClick.AddListener(onNext);
        if (currentIndex != -1) ShowPagerButtons(currentIndex);
    }

    void DisconnectPagerButtons()
    {
        if (onPrevious is not null) previousButton?.onClick.RemoveListener(onPrevious);
        if (onNext is not null) nextButton?.onClick.RemoveListener(onNext);
    }

    void ShowPagerButtons(int index)
    {
        if (snapScroll is not { } pager) return;
        previousButton?.gameObject.SetActive(index > 0);
        nextButton?.gameObject.SetActive(index < pager.GetLimit());
    }

    /// <summary>The card's picture shows the texture, and nothing at all (not a blank rectangle) without one.</summary>
    void ShowPicture(Texture? texture)
    {
        if (rawImage is null) return;
        rawImage.texture = texture;
        rawImage.enabled = texture is not null;
    }

    static Transform? FindByName(string name)
    {
        if (FrameLoop.Current?.Scene is not { } scene) return null;
        foreach (var root in scene.GetRootGameObjects())
            if (root.name == name) return root.transform;
        return null;
    }
}
