using Engine;
using Engine.Rendering;
using Engine.Storage;
using Korvane;
using Korvane.Runtime;
using KorvaneHub.Utility;

namespace KorvaneHub.Data;

public sealed partial class AppData
{
    /// <summary>The id of the post record made for a deep link.</summary>
    public const int DeepLinkPostId = -9999;

    const string SavedTimeKey = "SavedTime";
    const string LastLoadedPostIdKey = "LastLoadedPostId";
    const string FavoritePostsKey = "FavoritePosts";

    static IDSaveSystem? favoritePostIDSaver;
    static PostInfo? _lastLoadedPostInfo;
    static bool _isFullScreen;

    static AppData() => ProcessState.Register(typeof(AppData), Reset);

    /// <summary>Categories by id, with their icons once loaded.</summary>
    public static Dictionary<int, KorvaneCategory> Categories { get; } = [];

    /// <summary>The catalogue by post id.</summary>
    public static Dictionary<int, PostInfo> PostInfos { get; } = [];

    /// <summary>Post id ↔ interactable id, learned from each downloaded bundle (never for the deep-link post).</summary>
    public static BiDictionary<int, uint> PostIdIntIdDict { get; } = new();

    /// <summary>Card images by post id.</summary>
    public static Dictionary<int, Sprite> LoadedThumbnails { get; } = [];

    /// <summary>The favourites, by record identity: the same objects as the catalogue's.</summary>
    public static HashSet<PostInfo> FavoritePostInfos { get; } = new(ReferenceEqualityComparer.Instance);

    public static PostInfo? DeepLinkPostInfo { get; set; }

    /// <summary>The post in play.</summary>
    public static PostInfo? CurrentPostInfo { get; set; }

    /// <summary>The bundle of the post in play.</summary>
    public static BundleInfo? CurrentBundleInfo { get; set; }

    /// <summary>The name analytics carry while no interactable is in play.</summary>
    public const string NoInteractableName = "Undefined";

    /// <summary>
    /// The interactable in play: the focused card's (feed mode) or the slot's (random play); none once it
    /// was destroyed.
    /// </summary>
    public static Interactable? CurrentLoadedInteractable
    {
        get => currentLoadedInteractable is { IsDestroyed: false } ? currentLoadedInteractable : null;
        set => currentLoadedInteractable = value;
    }

    /// <summary>Seconds since the interactable in play last gained the focus, 0 with none.</summary>
    public static float CurrentInteractableTime => CurrentLoadedInteractable?.InteractableTime ?? 0f;

    /// <summary>The name of the interactable in play for analytics, "Undefined" with none.</summary>
    public static string CurrentInteractableName => CurrentLoadedInteractable?.interactableName ?? NoInteractableName;

    static Interactable? currentLoadedInteractable;

    /// <summary>Random play's queue of bundles with their posts, next first.</summary>
    public static Queue<(BundleInfo Bundle, PostInfo Post)> BundleInfoQueue { get; } = new();

    /// <summary>Up to 12 catalogue posts that random play picks from.</summary>
    public static Dictionary<int, PostInfo> RandomPostInfosPool { get; set; } = [];

    /// <summary>The divisor of the bundle cache's fill ratio.</summary>
    public static int MaxBundleBufferSize { get; private set; }

    /// <summary>The bundle cache's budget in megabytes, shared 70/30 ahead of and behind the post in view.</summary>
    public static float MaxBundleCacheSize { get; private set; }

    public static float MaxBundleBackwardCacheSize => MaxBundleCacheSize * 0.3f;

    public static float MaxBundleForwardCacheSize => MaxBundleCacheSize * 0.7f;

    /// <summary>Play time in seconds over every run of the app.</summary>
    public static float TotalTime { get; private set; }

    /// <summary>Real seconds since the app started.</summary>
    public static float SessionTime => Time.realtimeSinceStartup;

    public static LanguageProfile LanguageProfile { get; set; } = LanguageProfile.English;

    /// <summary>Setting a new value announces it with <see cref="PlatformEvents.FullScreenChanged"/>.</summary>
    public static bool IsFullScreen
    {
        get => _isFullScreen;
        set
        {
            if (_isFullScreen == value) return;
            _isFullScreen = value;
            Korvane.Utilities.Events.InvokeEvent(PlatformEvents.FullScreenChanged, value);
        }
    }

    /// <summary>-1 when no post was played.</summary>
    public static int LastLoadedPostId
    {
        get => Prefs.GetInt(LastLoadedPostIdKey, -1);
        set => Prefs.SetInt(LastLoadedPostIdKey, value);
    }

    public static void SaveTimeData() => Prefs.SetFloat(SavedTimeKey, TotalTime);

    static void LoadTimeData() => TotalTime = Prefs.GetFloat(SavedTimeKey, 0f);

    /// <summary>The state of a fresh process.</summary>
    static void Reset()
    {
        _instance = null;
        SocialService = new Engine.Services.LocalSocialService();
        favoritePostIDSaver = null;
        _lastLoadedPostInfo = null;
        _isFullScreen = false;
        Categories.Clear();
        PostInfos.Clear();
        PostIdIntIdDict.Clear();
        LoadedThumbnails.Clear();
        FavoritePostInfos.Clear();
        DeepLinkPostInfo = null;
        CurrentPostInfo = null;
        CurrentBundleInfo = null;
        CurrentLoadedInteractable = null;
        BundleInfoQueue.Clear();
        RandomPostInfosPool = [];
        MaxBundleBufferSize = 0;
        MaxBundleCacheSize = 0;
        TotalTime = 0;
        LanguageProfile = LanguageProfile.English;
    }
}

public enum LanguageProfile { English = 0, Turkish = 1, German = 2, Italian = 3, French = 4 }
