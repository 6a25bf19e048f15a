using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>What the user does to the card's post: the options menu, saving it, and reloading, updating or clearing its interactable.</summary>
public sealed partial class InteractableCard
{
    /// <summary>Raised with no payload whenever a card saved or unsaved its post.</summary>
    public const string FavoritesChangedEvent = "FavoritesChanged";
    /// <summary>A script's reload request; payload: the interactable's id as an unsigned 32-bit integer.</summary>
    public const string ReloadPlayableEvent = "ReloadPlayable";

    public Button? optionsButton;
    public FavoriteButton? favoriteButton;
    /// <summary>Where the options menu opens: the card's own page area.</summary>
    public RectTransform? optionArea;

    /// <summary>The end-of-feed spinner; nothing in the hub shows it, its owner may.</summary>
    public ScrollSpinner? spinner;

    /// <summary>The controls over the card that show its post; each gets every new post.</summary>
    public List<ContentUIBase> contentProps = [];

    MenuPage? optionsPage;
    Action? onOptions, onSpinnerComplete;
    Action<bool, Action<bool>>? onFavourite;
    Action<object?>? onClearPrefs;

    /// <summary>The options menu while it is open.</summary>
    public MenuPage? OptionsPage => optionsPage is { IsDestroyed: false } page ? page : null;

    void ConnectActions()
    {
        optionsButton?.onClick.AddListener(onOptions ??= OptionsClicked);
        if (favoriteButton is not null) favoriteButton.OnClicked += onFavourite ??= (save, show) => FavButtonClicked(save, show);
        AddEvent(ReloadPlayableEvent, ReloadInteractable);
        // The drawer saves and removes posts too; the button shows whatever the post now is.
        AddEvent(PlatformEvents.PostInfoSaved, FavouritesChanged);
        AddEvent(PlatformEvents.PostInfoUnSaved, FavouritesChanged);
        ShowFavourite(instant: true);
    }

    void FavouritesChanged(object? payload)
    {
        if (payload is PostInfo changed && _postInfo is { } post && changed.id == post.id) ShowFavourite(instant: false);
    }

    void DisconnectActions()
    {
        if (onOptions is not null) optionsButton?.onClick.RemoveListener(onOptions);
        if (favoriteButton is not null && onFavourite is not null) favoriteButton.OnClicked -= onFavourite;
    }

    // Clearing game data reaches every card, enabled or not.
    void ListenForClearPrefs() => AddEvent(PlatformEvents.ClearInteractablePrefs, onClearPrefs ??= ClearPrefs, autoRemove: false);

    public void OptionsClicked()
    {
        if (!InvalidUIInputPreventer.ValidateInput()) return;
        optionsPage = PageSystem.ShowPage(PageType.MENU, new MenuPageArgs(GetMenuComponents()), optionArea) as MenuPage;
    }

    public List<MenuComponent> GetMenuComponents()
    {
        bool favourite = isFavorite;
        var red = new Color(1f, 0f, 0f, 1f);
        return
        [
            new(0.25f, 1f, 0),
            new(MenuButtonIcon.RESTART, "Restart", RestartInteractable, 1f, 0.33f, 1, false, 0.55f, Color.white, TextAnchor.MiddleCenter,
                autoHide: true, interactable: true),
            new(MenuButtonIcon.UPDATE, "Update", UpdateInteractable, 1f, 0.33f, 1, false, 0.55f, Color.white, TextAnchor.MiddleCenter,
                autoHide: true, interactable: true),
            new(favourite ? MenuButtonIcon.DELETE : MenuButtonIcon.SAVE, favourite ? "Delete" : "Save", () =>
                {
                    FavButtonClicked(!favourite, null);
                    OptionsPage?.Refresh(GetMenuComponents());
                }, 1f, 0.33f, 1, false, 0.55f, favourite ? red : Color.white, TextAnchor.MiddleCenter,
                autoHide: false, interactable: _postInfo is { id: not AppData.DeepLinkPostId }),
            new(MenuButtonIcon.NONE, "Clear game data", () => ClearPrefs(null), 0.7f, 0.5f, 2, true, 0f, Color.white, TextAnchor.MiddleCenter,
                autoHide: true, interactable: true),
            new(MenuButtonIcon.NONE, "Report", Report, 0.7f, 0.5f, 2,
                true, 0f, Color.white, TextAnchor.MiddleCenter, autoHide: true, interactable: true),
            new(0.5f, 1f, 3),
        ];
    }

    void Report()
    {
        if (_postInfo is { } post) PageSystem.ShowPage(PageType.REPORT_PAGE, new ReportPageArgs(post, null), null);
    }

    /// <summary>
    /// Saves (signed in only) or unsaves the card's post. Signed out, a save keeps nothing and says why.
    /// </summary>
    public void FavButtonClicked(bool saveToFavorite, Action<bool>? onResult)
    {
        bool result = false;
        if (_postInfo is { } post)
        {
            if (!saveToFavorite)
            {
                AppData.FavoritePostInfos.RemoveWhere(favourite => favourite.id == post.id);
                InvokeEvent(PlatformEvents.PostInfoUnSaved, post);
            }
            else if (AuthenticationManager.IsAuthenticated)
            {
                AppData.FavoritePostInfos.Add(post);
                InvokeEvent(PlatformEvents.PostInfoSaved, post);
                result = true;
            }
            else
                SignInNotice.Show();
        }
        InvokeEvent(FavoritesChangedEvent, null);
        InvokeEvent(PlatformEvents.SaveToFavoritesBtnClicked, null);
        favoriteButton?.ChangeSprite(result, false);
        onResult?.Invoke(result);
    }

    public void SetEndSpinner(bool isLast) => spinner?.gameObject.SetActive(isLast);

    /// <summary>The end of the feed spun through: the spinner goes and the Randoms are refilled.</summary>
    public void RewardedSpinnerComplete()
    {
        spinner?.gameObject.SetActive(false);
        CurrencyManager.AddRandoms(Core.PlatformManager.RandomRefill, "NewSwipes", Analytics.ResourceItemTypes.RewardedAds);
        InvokeEvent(PlatformEvents.InteractableCardAdSuccess, true);
    }

    // Bound once per post, whatever was bound before.
    void ConnectSpinner()
    {
        if (spinner is null) return;
        spinner.OnComplete -= onSpinnerComplete ??= RewardedSpinnerComplete;
        spinner.OnComplete += onSpinnerComplete;
    }

    /// <summary>A script's reload request restarts this card's interactable only when it names that interactable.</summary>
    public void ReloadInteractable(object? o)
    {
        if (o is uint id && interactable is { } running && running.Id == id) RestartInteractable();
    }

    public void RestartInteractable()
    {
        if (_interactablePrefab is not null) InstantiateInteractable();
    }

    /// <summary>Drops the stored bundle of the post and downloads it again.</summary>
    public void UpdateInteractable()
    {
        if (_postInfo is not { } post) return;
        // The session ends with the old bundle's interactable, not when its replacement arrives.
        StopClient();
        InvokeEvent(PlatformEvents.OnUpdateBundleRequest, post);
        SendDownloadRequest();
    }

    /// <summary>Deletes the interactable's saved data and restarts it on a clean slate.</summary>
    public void ClearPrefs(object? _)
    {
        if (interactable is not { } running) return;
        string name = running.SavedDataName;
        // Torn down first: a running interactable writes its data back as it goes.
        DestroyInteractable();
        PlayerPrefsHelper.DeleteGameData(name);
        RestartInteractable();
    }

    /// <summary>Full screen takes the page gestures from the focused stack, so a swipe stays the interactable's.</summary>
    public static void FullScreenToggled(bool isFullScreen) =>
        PageSystem.ForeachPageStack(stack =>
        {
            if (stack.IsFocused) stack.GesturesEnabled = !isFullScreen;
        });

    void OnContentSet(PostInfo post)
    {
        foreach (var prop in contentProps) prop.OnContentSet(post);
    }

    void ShowFavourite(bool instant) => favoriteButton?.ChangeSprite(isFavorite, instant);
}
