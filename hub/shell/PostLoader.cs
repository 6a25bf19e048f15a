using Engine;
using Engine.Rendering;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// Fills the hub's catalogue: at start it asks the backend for every post and the categories, stores them
/// and announces <see cref="PlatformEvents.PostInfosDownloaded"/>. When that fails it plays the last post
/// offline if it can, else puts up the connection error whose Retry asks again. It reloads when the app
/// returns to the foreground with an interactable loaded, and in random play when the network returns
/// while the catalogue is still empty.
/// </summary>
public sealed class PostLoader : ScriptBase
{
    public const string ConnectionErrorMessage = "PLEASE CHECK YOUR CONNECTION!";
    const int CatalogueTimeOut = 5;
    const int IconMaxHeight = 64;
    /// <summary>Failed attempts at one category icon before it is given up; the pause doubles from one second.</summary>
    public const int MaxIconAttempts = 5;

    Coroutine? requestPostInfosCoroutine;
    bool manuelrequest;
    bool waitingResponse;
    readonly Action<bool> onInternetStatusChanged;

    public PostLoader() => onInternetStatusChanged = OnInternetStatusChanged;

    /// <summary>The connection error is up and its Retry has not been pressed.</summary>
    public bool IsWaitingForRetry => waitingResponse;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.PostInfosDownloadRequest, PostInfosDownloadRequest);
        ConnectionCheck.OnConnectionStatusChanged += onInternetStatusChanged;
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        ConnectionCheck.OnConnectionStatusChanged -= onInternetStatusChanged;
    }

    protected override void Start() => RequestPostInfos();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && AppData.CurrentLoadedInteractable is not null) InvokeEvent(PlatformEvents.PostInfosDownloadRequest, false);
    }

    public void RequestPostInfos()
    {
        if (requestPostInfosCoroutine is not null) StopCoroutine(requestPostInfosCoroutine);
        requestPostInfosCoroutine = null;
        if (!ConnectionCheck.CheckInternetConnection())
        {
            Log.Warning($"The catalogue was not asked for at {KorvaneSettings.KorvaneBackendURL}: the network is not reachable", this);
            OnFail();
            return;
        }
        requestPostInfosCoroutine = StartCoroutine(BackendFunctions.GetAllPostInfos(OnPostInfosComplete, OnFail, CatalogueTimeOut));
        StartCoroutine(BackendFunctions.GetCategories(OnCategories));
        if (AppData.CurrentLoadedInteractable is null) InvokeEvent(PlatformEvents.ShowLoadingScreen, null);
    }

    /// <summary>The catalogue replaces the old one whole; a post id given twice keeps its first record.</summary>
    public void OnPostInfosComplete(PostInfo[] postInfos)
    {
        requestPostInfosCoroutine = null;
        AppData.PostInfos.Clear();
        foreach (var post in postInfos) AppData.PostInfos.TryAdd(post.id, post);
        AppData.LoadFavoritePostIds();
        if (!AppData.IsInfScroll) InvokeEvent(PlatformEvents.HideLoadingScreen, null);
        InvokeEvent(PlatformEvents.PostInfosDownloaded, manuelrequest);
        manuelrequest = false;
    }

    public void OnFail()
    {
        requestPostInfosCoroutine = null;
        Log.Warning("Post loader OnFail", this);
        if (!manuelrequest)
        {
            var loaded = AppData.CurrentLoadedInteractable;
            if (AppData.LastLoadedPostId != -1 && loaded is null)
            {
                AppData.LoadFavoritePostIds();
                InvokeEvent(PlatformEvents.HideLoadingScreen, null);
                InvokeEvent(PlatformEvents.OnFirstInteractableLoad, AppData.LastLoadedPostInfo);
                return;
            }
            if (loaded is not null)
            {
                Log.Info("Current loaded interactable: " + loaded.interactableName, this);
                return;
            }
        }
        SendConnectionErrorPopup();
    }

    /// <summary>The connection error, whose Retry asks again; Cancel, which leaves things as they are, only with an interactable loaded.</summary>
    public void SendConnectionErrorPopup()
    {
        waitingResponse = true;
        var args = new ConnectionErrorPopupArgs
        {
            OptionalMessage = ConnectionErrorMessage,
            OnRetry = () =>
            {
                waitingResponse = false;
                InvokeEvent(PlatformEvents.PostInfosDownloadRequest, true);
            },
        };
        if (AppData.CurrentLoadedInteractable is not null) args.OnCancel = () => { };
        PopupSystem.SendPopup(PopupType.ConnectionError, args, PopupSystem.OverlayAllTransform());
    }

    void PostInfosDownloadRequest(object? payload)
    {
        manuelrequest = payload is true;
        RequestPostInfos();
    }

    void OnInternetStatusChanged(bool isConnected)
    {
        if (AppData.IsInfScroll || !isConnected || AppData.PostInfos.Count > 0 || waitingResponse) return;
        manuelrequest = false;
        RequestPostInfos();
    }

    void OnCategories(CategoryInfo[]? categories)
    {
        foreach (var category in categories ?? [])
        {
            if (!string.IsNullOrEmpty(category.icon)) DownloadTexture(category, attempt: 1);
            else AppData.Categories.TryAdd(category.id, new KorvaneCategory { name = category.name });
        }
    }

    /// <summary>One category icon, at most 64 pixels high; a failed download is tried again after a growing pause, a few times.</summary>
    void DownloadTexture(CategoryInfo category, int attempt)
    {
        ResourceDownloader.DownloadTexture(this, category.icon, texture =>
        {
            if (texture is not null)
                AppData.Categories.TryAdd(category.id, new KorvaneCategory { name = category.name, icon = texture });
            else if (attempt < MaxIconAttempts && isActiveAndEnabled)
                StartCoroutine(RetryIcon(category, attempt));
            else if (attempt >= MaxIconAttempts)
                Log.Warning($"The icon of category {category.id} did not download after {attempt} attempts: {category.icon}", this);
        }, true, 1f, IconMaxHeight);
    }

    System.Collections.IEnumerator RetryIcon(CategoryInfo category, int attempt)
    {
        yield return new WaitForSeconds(MathF.Pow(2f, attempt - 1));
        DownloadTexture(category, attempt + 1);
    }
}
