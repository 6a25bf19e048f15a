using Engine;
using Engine.UI;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// The shell of random play: one interactable fills the screen and the random button asks for a new one.
/// It decides what plays first once the catalogue is in (the deep-linked post, else the last one played,
/// else a random pick), spends one Random per game that actually starts, and runs the bottom bar's
/// buttons and the running game's options (Restart, Update, Save or Delete).
/// </summary>
public sealed class PlatformManager : PlatformBase
{
    /// <summary>A refill: the largest balance less a margin, so small additions on top stay below the limit.</summary>
    public const int RandomRefill = 2147483547;
    public const string RandomSource = "RandomButton";
    const string RewardedPlacement = "random_button";

    public Button? shopButton, randomGameButton, gameLoadCancelButton, settingsButton, profileButton, optionsButton;
    /// <summary>Saves or unsaves the game in play, showing which it is.</summary>
    public FavoriteButton? saveButton;
    public Transform? optionArea;

    bool deepLinkLoaded;
    readonly Action<object?> spendRandom;
    Action<bool, Action<bool>>? onSave;

    public PlatformManager() => spendRandom = SpendRandom;

    static bool _isFavorite => AppData.CurrentPostInfo is { } current && AppData.FavoritePostInfos.Any(post => post.id == current.id);

    protected override void Awake()
    {
        AddEvent(PlatformEvents.PostInfoSaved, PostInfoSaved, autoRemove: false);
        AddEvent(PlatformEvents.PostInfoUnSaved, PostInfoUnSaved, autoRemove: false);
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        shopButton?.onClick.AddListener(ShopButtonClicked);
        randomGameButton?.onClick.AddListener(RandomGameButtonClicked);
        settingsButton?.onClick.AddListener(SettingsButtonClicked);
        gameLoadCancelButton?.onClick.AddListener(GameLoadCancelButtonClicked);
        optionsButton?.onClick.AddListener(OptionsClicked);
        if (saveButton is not null) saveButton.OnClicked += onSave ??= SaveButtonClicked;
        AddEvent(PlatformEvents.PostInfosDownloaded, PostInfosDownloaded);
        AddEvent(PlatformEvents.OnInteractableLoadComplete, _ => saveButton?.ChangeSprite(_isFavorite, true));
        AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, StopSpending);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        shopButton?.onClick.RemoveListener(ShopButtonClicked);
        randomGameButton?.onClick.RemoveListener(RandomGameButtonClicked);
        settingsButton?.onClick.RemoveListener(SettingsButtonClicked);
        gameLoadCancelButton?.onClick.RemoveListener(GameLoadCancelButtonClicked);
        optionsButton?.onClick.RemoveListener(OptionsClicked);
        if (saveButton is not null && onSave is not null) saveButton.OnClicked -= onSave;
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        StopSpending(null);
        RemoveAllEvents(autoRemoveOnly: false);
    }

    void PostInfosDownloaded(object? payload)
    {
        AppData.BundleInfoQueue.Clear();
        if (!deepLinkLoaded && AppData.DeepLinkPostInfo is { } link)
        {
            deepLinkLoaded = true;
            InvokeEvent(PlatformEvents.OnFirstInteractableLoad, link);
        }
        else if (payload is true) InitRandom();
        else if (AppData.CurrentLoadedInteractable is not null) { }
        else if (AppData.LastLoadedPostId == -1) InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        else InvokeEvent(PlatformEvents.OnFirstInteractableLoad, AppData.PostInfos.GetValueOrDefault(AppData.LastLoadedPostId));
    }

    public void RandomGameButtonClicked()
    {
        if (UIManager.GetActivePanel() is not null)
        {
            UIManager.CloseAll();
            return;
        }
        if (CurrencyManager.Randoms <= 0)
        {
            Ads.ShowRewardedAd(RewardedPlacement, granted =>
            {
                if (granted) CurrencyManager.AddRandoms(RandomRefill, RandomSource, Analytics.ResourceItemTypes.RewardedAds);
            });
            return;
        }
        if (AppData.PostInfos.Count > 0) InitRandom();
        else InvokeEvent(PlatformEvents.PostInfosDownloadRequest, true);
    }

    public void InitRandom()
    {
        InvokeEvent(PlatformEvents.OnInteractableLoadCancelRequest, null);
        Events.RemoveEvent(PlatformEvents.OnInteractableLoadBegin, spendRandom);
        Events.AddEvent(PlatformEvents.OnInteractableLoadBegin, spendRandom);
        InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        Analytics.RandomClicked(AppData.SessionTime);
    }

    /// <summary>
    /// The picked game begins to load in the slot. A preloaded game is handed to the slot the moment it is
    /// asked for, a second before the pick can no longer be cancelled, so the Random is spent only here.
    /// </summary>
    public void SpendRandom(object? _)
    {
        CurrencyManager.SpendRandoms(1, RandomSource);
        StopSpending(null);
        UserData.RandomPlayCount += 1;
        InvokeEvent(PlatformEvents.RandomPlayCountChanged, null);
    }

    /// <summary>A cancelled or abandoned pick costs nothing.</summary>
    void StopSpending(object? _) => Events.RemoveEvent(PlatformEvents.OnInteractableLoadBegin, spendRandom);

    void GameLoadCancelButtonClicked()
    {
        InvokeEvent(PlatformEvents.OnInteractableLoadCancelRequest, true);
        Analytics.RandomCanceled(AppData.SessionTime);
    }

    void SettingsButtonClicked()
    {
        UIManager.Open<SettingsPanel>();
        Analytics.SettingsClicked(AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    void ShopButtonClicked()
    {
        UIManager.Open<ShopPanel>();
        Analytics.ShopClicked(AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    /// <summary>
    /// Saves or unsaves the game in play as the button asks; a game with no post of its own (nothing current)
    /// has nothing to save. The button's look follows the saved and unsaved events, not the callback.
    /// </summary>
    public void SaveButtonClicked(bool saveToFavorite, Action<bool>? onResult)
    {
        if (AppData.CurrentBundleInfo is null || AppData.CurrentPostInfo is null) return;
        if (saveToFavorite) SaveToFavorites();
        else DeleteFromFavorites();
        InvokeEvent(PlatformEvents.SaveToFavoritesBtnClicked, null);
    }

    void PostInfoSaved(object? payload)
    {
        if (AppData.CurrentBundleInfo is not null && ReferenceEquals(payload, AppData.CurrentPostInfo)) saveButton?.ChangeSprite(true, false);
    }

    void PostInfoUnSaved(object? payload)
    {
        if (AppData.CurrentBundleInfo is not null && ReferenceEquals(payload, AppData.CurrentPostInfo)) saveButton?.ChangeSprite(false, false);
    }

    public void OptionsClicked()
    {
        if (AppData.CurrentBundleInfo is null) return;
        bool favorite = _isFavorite;
        var white = new Color(1f, 1f, 1f, 1f);
        MenuComponent Entry(MenuButtonIcon icon, string text, Action action, Color color) =>
            new(icon, text, action, 1f, 0.33f, 1, isIconAndDescHorizontal: false, 0.55f, color, autoHide: true);
        var components = new List<MenuComponent>
        {
            new(0.25f, 1f, 0),
            Entry(MenuButtonIcon.RESTART, "Restart", RestartInteractable, white),
            Entry(MenuButtonIcon.UPDATE, "Update", UpdateInteractable, white),
            favorite
                ? Entry(MenuButtonIcon.DELETE, "Delete", DeleteFromFavorites, new Color(1f, 0f, 0f, 1f))
                : Entry(MenuButtonIcon.SAVE, "Save", SaveToFavorites, white),
            new(0.5f, 1f, 3),
        };
        PageSystem.ShowPage(PageType.MENU, new MenuPageArgs(components), optionArea);
    }

    public void RestartInteractable() => InvokeEvent(InteractableManager.ReloadEvent, null);

    /// <summary>The next load of this post downloads it again; the game restarts from the template in memory.</summary>
    public void UpdateInteractable()
    {
        if (AppData.CurrentBundleInfo?.localPath is { } path) LocalBundleUtility.DeleteBundle(path);
        RestartInteractable();
    }

    public void SaveToFavorites()
    {
        if (AppData.CurrentPostInfo is not { } current) return;
        AppData.FavoritePostInfos.Add(current);
        InvokeEvent(PlatformEvents.PostInfoSaved, current);
    }

    public void DeleteFromFavorites()
    {
        if (AppData.CurrentPostInfo is not { } current) return;
        AppData.FavoritePostInfos.RemoveWhere(post => post.id == current.id);
        InvokeEvent(PlatformEvents.PostInfoUnSaved, current);
    }
}
