namespace KorvaneHub.Data;

/// <summary>
/// The hub's messages on the event bus. A value travels as the text of its name, so raising
/// <see cref="CoinsChanged"/> and raising "CoinsChanged" are the same event; the numbers are fixed.
/// </summary>
public enum PlatformEvents
{
    /// <summary>Payload: the new Randoms balance (int).</summary>
    RandomsChanged = 0,
    /// <summary>Payload: the new Coins balance (int).</summary>
    CoinsChanged = 1,
    /// <summary>Payload: the new Tickets balance (int).</summary>
    TicketsChanged = 2,
    /// <summary>Payload: true when the user asked for the reload.</summary>
    PostInfosDownloadRequest = 3,
    /// <summary>Payload: whether the answered request was the user's.</summary>
    PostInfosDownloaded = 4,
    ThumbnailsLoaded = 5,
    /// <summary>Payload: the post to start with, or none.</summary>
    OnFirstInteractableLoad = 6,
    OnDownloadBundleRequest = 7,
    OnInteractableDownloadBegin = 8,
    /// <summary>Payload: the pair (bundle record, download response) from the feed cache.</summary>
    OnInteractableDownloadComplete = 9,
    /// <summary>Payload: the pair (bundle record, download response).</summary>
    OnInteractableDownloadFailed = 10,
    OnInteractableLoadBegin = 11,
    OnInteractableLoadComplete = 12,
    OnInteractableLoadCancelRequest = 13,
    OnConnectionLost = 14,
    /// <summary>Payload: the fade's duration in seconds (float).</summary>
    FadeIn = 15,
    /// <summary>Payload: the fade's duration in seconds (float).</summary>
    FadeOut = 16,
    FadeInOut = 17,
    ShowLoadingScreen = 18,
    HideLoadingScreen = 19,
    OnSelectionDecided = 20,
    ShowTutorial = 21,
    HideTutorial = 22,
    PanelShown = 23,
    PanelHidden = 24,
    OnInteractableDestroyBegin = 25,
    OnShowLoadingSlider = 26,
    OnHideLoadingSlider = 27,
    /// <summary>Payload: the pair (post, clean-up flag).</summary>
    OnInteractableCardDownloadRequest = 28,
    InteractableCardAdSuccess = 29,
    InfiniteScrollDragBegin = 30,
    InfiniteScrollDragEnd = 31,
    SaveToFavoritesBtnClicked = 32,
    RandomPlayCountChanged = 33,
    /// <summary>Payload: an int; the settings reset sends -1.</summary>
    ClearInteractablePrefs = 34,
    PostInfoSaved = 35,
    PostInfoUnSaved = 36,
    SaveTutorialShowed = 37,
    /// <summary>Payload: the new full-screen flag.</summary>
    FullScreenChanged = 38,
    /// <summary>Payload: the post whose bundle is to be refreshed.</summary>
    OnUpdateBundleRequest = 39,
    OnLastPageMoveBegin = 40,
    OnLastPageMoveEnd = 41,
    OnNotificationShow = 42,
    OnNotificationHide = 43,
}
