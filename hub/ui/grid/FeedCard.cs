/*
 * A card is filled by Setup, and its thumbnail is fetched by SetTexture, which both Setup and
 * OnEnable call so that the load starts once the card has a post and is active, whichever comes
 * last. Finished thumbnails go into the static table in AppData, where other cards of the same
 * post find them. Open passes the post and its list to PageSystem and listens to the page it gets
 * back, raising OnOpen and later OnClose, on which the grid turns touches off and on. OnDestroy
 * undoes those subscriptions and drops the table entry.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// One post in a grid: its thumbnail (shared through the hub's thumbnail table), its play count and a
/// "new" badge for posts of the last three days. A tap opens the post's list in a feed page that zooms out
/// of the card and, when closed, back onto the card of the post then in view.
/// </summary>
public class FeedCard : Behaviour
{
    public static readonly TimeSpan NewFor = TimeSpan.FromDays(3);
    const int ThumbnailMaxHeight = 512;
    const float RetrySeconds = 1f;

    public event Action? OnOpen;
    public event Action? OnClose;

    public Button? button;
    public RawImage? thumbnailImage;
    public Text? likeCount;
    public Text? playedCount;
    public SceneObject? newBadge;

    public PostInfo? postInfo;
    public List<PostInfo> postInfoList = [];
    public TweenerArgs? tweenerArgs;
    /// <summary>
    /// Set only when this card's own download has arrived; from then on SetTexture returns at once.
    /// </summary>
    bool textureSet;
    /// <summary>
    /// One entry per page opened, each removing this card's handlers from that page; run in
    /// OnDestroy.
    /// </summary>
    readonly List<Action> cleanup = [];
    ResourceDownloadOperation? resourceDownloadOperation;
    RectTransform? rect;

    public RectTransform RectTransform => rect ??= (RectTransform)transform;

    public virtual void Setup(PostInfo postInfo, List<PostInfo> postInfoList)
    {
        this.postInfo = postInfo ?? throw new ArgumentNullException(nameof(postInfo));
        this.postInfoList = postInfoList ?? throw new ArgumentNullException(nameof(postInfoList));
        if (button is not null)
        {
            // Cleared first, so a second Setup does not make one tap open two pages.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Open);
        }
        SetTexture();
        MainDispatcher.StartSafeCoroutine(BackendFunctions.GetPlayCount(postInfo.id, count =>
        {
            // The count arrives later through the dispatcher, by which time the label may have
            // been destroyed.
            if (playedCount is not null && !playedCount.IsDestroyed) playedCount.text = count.play_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }));
        if (postInfo.CreatedAt is { } created && DateTime.UtcNow - created.ToUniversalTime() <= NewFor) newBadge?.SetActive(true);
    }

    protected override void OnEnable() => SetTexture();

    protected override void OnDisable()
    {
        resourceDownloadOperation?.Kill();
        // SetTexture takes a non-null operation as a download under way, so leaving the killed one
        // here would stop the next OnEnable from loading.
        resourceDownloadOperation = null;
    }

    public void SetTexture()
    {
        // A call on an inactive card does nothing, which also ends the retry loop while the card
        // is hidden; OnEnable takes it up again.
        if (postInfo is null || textureSet || resourceDownloadOperation is not null || !isActiveAndEnabled) return;
        if (AppData.LoadedThumbnails.TryGetValue(postInfo.id, out var sprite))
        {
            ApplyTexture(sprite.texture);
            return;
        }
        // Captured because postInfo can be replaced by another Setup during the download, while
        // the table key must stay that of the post asked for.
        var post = postInfo;
        resourceDownloadOperation = ResourceDownloader.DownloadTexture(this, post.ThumbnailLink, texture =>
        {
            // Cleared before the result is looked at, otherwise the retry below would be turned
            // away by the guard at the top.
            resourceDownloadOperation = null;
            if (texture is null)
            {
                // Asked again until it arrives; a pause keeps a missing thumbnail from flooding the host.
                MainDispatcher.AddTask(SetTexture, RetrySeconds);
                return;
            }
            ApplyTexture(texture);
            // Another card of the same post may have stored its sprite in the meantime; the first
            // one stays.
            if (!AppData.LoadedThumbnails.ContainsKey(post.id)) AppData.LoadedThumbnails[post.id] = ResourceDownloader.ApplyTexture(texture)!;
            textureSet = true;
        }, useCompression: false, textureDownScale: 1f, maxHeight: ThumbnailMaxHeight);
    }

    public void ApplyTexture(Texture2D? texture)
    {
        if (thumbnailImage is null) return;
        thumbnailImage.texture = texture;
        if (texture is not null && thumbnailImage.GetComponent<AspectRatioFitter>() is { } fitter)
        {
            fitter.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            // The cast avoids integer division: a 256 by 512 picture gives 0.5, so an image 300
            // wide becomes 600 tall.
            fitter.aspectRatio = (float)texture.width / texture.height;
            fitter.enabled = true;
        }
    }

    public void Open()
    {
        if (postInfo is null) return;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        var pixels = canvas?.pixelRect ?? new Rect(0f, 0f, Screen.width, Screen.height);
        var size = RectTransform.rect.size;
        // The closing page shrinks to 0.7 of the card's share of the canvas: a card 300 wide on a
        // canvas of 1000 gives an x scale of 0.21. The lower bound of 1 keeps an empty canvas from
        // dividing by zero.
        tweenerArgs = new TweenerArgs
        {
            disappearPos = RectTransform.position,
            disappearScale = new Vector3(0.7f * size.x / Math.Max(1f, pixels.width), 0.7f * size.y / Math.Max(1f, pixels.height), 1f),
        };
        var args = new InteractablePageArgs
        {
            isInfinite = false,
            isRefreshable = false,
            focusedPostInfo = postInfo,
            postInfoList = postInfoList,
            animateBack = false,
            animateAtBack = false,
            tweenerArgs = tweenerArgs,
            tweenerType = typeof(CardTweener),
        };
        // Without a page OnOpen is not raised, so the grid keeps taking touches.
        if (PageSystem.ShowPage(PageType.INTERACTABLE, args, null) is not { } page) return;
        OnOpen?.Invoke();
        // Both handlers are held in locals because removing them later needs the same delegates.
        Action closed = () => OnClose?.Invoke();
        Action<BasePage> closing = ZoomBackOntoCurrentPost;
        page.OnPageDestroyed += closed;
        page.OnPageDestroy += closing;
        cleanup.Add(() =>
        {
            page.OnPageDestroyed -= closed;
            page.OnPageDestroy -= closing;
        });
    }

    // The page closes onto the card of the post in view, when the grid has one for it.
    void ZoomBackOntoCurrentPost(BasePage page)
    {
        if (page is not ScrollableInteractablesPage feed || page.GetComponent<CardTweener>() is not { } tweener) return;
        // The feed index is used directly as a child index, so this relies on the grid's children
        // standing in the order of the feed's list. An index past the last child leaves the
        // tweener's target as Open set it.
        var grid = transform.parent;
        if (grid is null || feed.CurrentIndex < 0 || feed.CurrentIndex >= grid.childCount) return;
        tweener.ChangeDisappearPos(grid.GetChild(feed.CurrentIndex).position);
    }

    public void SetEnabled(bool enabled)
    {
        if (thumbnailImage is not null) thumbnailImage.raycastTarget = enabled;
    }

    public void SetParent(Transform parent) => transform.SetParent(parent, worldPositionStays: false);

    protected override void OnDestroy()
    {
        foreach (var action in cleanup) action();
        cleanup.Clear();
        // Favourites keep their shared thumbnail; for other posts the entry goes with the card,
        // and a card set up later downloads it again.
        if (postInfo is { } post && !AppData.FavoritePostInfos.Any(favourite => favourite.id == post.id))
            AppData.LoadedThumbnails.Remove(post.id);
    }
}
