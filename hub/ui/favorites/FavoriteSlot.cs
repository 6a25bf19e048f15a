using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// One slot of the favourites drawer. It keeps the id of the post it holds in the preferences under its
/// index, so the drawer's layout outlives the app. A tap on an empty slot saves the post in play here, a
/// tap on a filled one opens its post, and a hold of more than a second (or the clear button) clears it.
/// </summary>
public sealed class FavoriteSlot : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string SlotKeyPrefix = "Slot/";
    public const int EmptyId = -1;
    /// <summary>A press that moves further than this was a swipe between panels.</summary>
    public const float TapSlopPixels = 10f;
    public const float HoldSeconds = 1f;

    public Button? clearButton;
    public Image? thumbnail;
    public SceneObject? addIcon;
    public AspectRatioFitter? aspectRatioFitter;
    public Sprite? noThumbnailSprite;

    /// <summary>What a tap does: open the post held, or save the post in play here.</summary>
    public Action? OnClickAction { get; private set; }

    int _index;
    Vector2 startPos;
    float clickStartTime;
    bool pointerDownCancel;

    static FavoriteSlot() => ProcessState.Register(typeof(FavoriteSlot), () => (OnRegister, OnClick) = (null, null));

    /// <summary>A slot has just saved the post in play.</summary>
    public static event Action<FavoriteSlot>? OnRegister;

    /// <summary>A filled slot was tapped and its post asked for.</summary>
    public static event Action? OnClick;

    public int Index => _index;

    public int SavedPostId
    {
        get => Prefs.GetInt(KeyOf(_index), EmptyId);
        set => Prefs.SetInt(KeyOf(_index), value);
    }

    static string KeyOf(int index) => SlotKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => clearButton?.onClick.AddListener(ClearClicked);

    protected override void OnDestroy() => clearButton?.onClick.RemoveListener(ClearClicked);

    /// <summary>Takes <paramref name="index"/> (kept as it is for -1) and shows the post its key names.</summary>
    public void Initialize(int index)
    {
        if (index != -1) _index = index;
        int id = SavedPostId;
        PostInfo? post = AppData.PostInfos.Count > 0
            ? AppData.PostInfos.GetValueOrDefault(id)
            : id != EmptyId ? new PostInfo(id, "") : null;
        Setup(post);
    }

    /// <summary>Shows <paramref name="postInfo"/>, or the empty slot for none, and stores which it is.</summary>
    public void Setup(PostInfo? postInfo)
    {
        if (postInfo is null)
        {
            addIcon?.SetActive(true);
            if (thumbnail is not null)
            {
                thumbnail.sprite = null;
                thumbnail.gameObject.SetActive(false);
            }
            SavedPostId = EmptyId;
            clearButton?.gameObject.SetActive(false);
            OnClickAction = SavePlayingPost;
            return;
        }
        addIcon?.SetActive(false);
        if (thumbnail is not null)
        {
            thumbnail.gameObject.SetActive(true);
            ShowThumbnail(AppData.LoadedThumbnails.GetValueOrDefault(postInfo.id));
        }
        clearButton?.gameObject.SetActive(true);
        SavedPostId = postInfo.id;
        OnClickAction = () => Open(postInfo);
    }

    /// <summary>Moves the id held from this slot's key to the key of <paramref name="index"/>.</summary>
    public void UpdateIndex(int index)
    {
        int id = SavedPostId;
        SavedPostId = EmptyId;
        _index = index;
        SavedPostId = id;
    }

    /// <summary>A slot whose post left the catalogue keeps the image it shows.</summary>
    public void UpdateThumbnails()
    {
        if (AppData.PostInfos.ContainsKey(SavedPostId)) ShowThumbnail(AppData.LoadedThumbnails.GetValueOrDefault(SavedPostId));
    }

    public void ClearClicked()
    {
        int id = SavedPostId;
        var post = AppData.PostInfos.Count > 0
            ? AppData.PostInfos.GetValueOrDefault(id)
            : AppData.FavoritePostInfos.FirstOrDefault(favorite => favorite.id == id);
        if (post is null) return;
        AppData.FavoritePostInfos.Remove(post);
        Events.InvokeEvent(PlatformEvents.PostInfoUnSaved, post);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        clickStartTime = Time.time;
        startPos = eventData.position;
        pointerDownCancel = false;
    }

    /// <summary>The hold is measured at the release: nothing happens while the finger stays down.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (Vector2.Distance(eventData.position, startPos) > TapSlopPixels)
        {
            pointerDownCancel = true;
            return;
        }
        if (pointerDownCancel) return;
        if (Time.time - clickStartTime > HoldSeconds) ClearClicked();
        else OnClickAction?.Invoke();
    }

    void ShowThumbnail(Sprite? loaded)
    {
        if (thumbnail is null) return;
        var sprite = loaded ?? thumbnail.sprite ?? noThumbnailSprite;
        thumbnail.sprite = sprite;
        if (aspectRatioFitter is not null && sprite?.texture is { height: > 0 } texture)
        {
            aspectRatioFitter.aspectRatio = (float)texture.width / texture.height;
            aspectRatioFitter.enabled = true;
        }
    }

    void SavePlayingPost()
    {
        if (AppData.CurrentBundleInfo is null || AppData.CurrentPostInfo is not { } post)
        {
            Log.Info("CurrentBundleInfo is null");
            return;
        }
        // The key first, so that the drawer finds the post already placed when the event reaches it.
        SavedPostId = post.id;
        AppData.FavoritePostInfos.Add(post);
        Events.InvokeEvent(PlatformEvents.PostInfoSaved, post);
        Setup(post);
        OnRegister?.Invoke(this);
    }

    /// <summary>
    /// Random play swaps the post in; the feed opens it on a page of its own over the stack in view (there
    /// the first-load event would replace the home feed with the favourites, starting at the last post played).
    /// </summary>
    static void Open(PostInfo post)
    {
        if (AppData.IsInfScroll)
            PageSystem.ShowPage(PageType.INTERACTABLE, InteractablePageArgs.ForOnePost(post), PageSystem.GetFocusedPanel());
        else
        {
            Events.InvokeEvent(PlatformEvents.OnInteractableLoadCancelRequest, null);
            Events.InvokeEvent(PlatformEvents.OnFirstInteractableLoad, post);
        }
        OnClick?.Invoke();
    }
}
