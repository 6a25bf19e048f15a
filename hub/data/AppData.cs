using Engine;
using Engine.Audio;
using Engine.Services;
using KorvaneHub.Utility;

namespace KorvaneHub.Data;

/// <summary>
/// The hub's state component, one in the main scene. It holds the hub's process-wide state (most of it
/// static, so it exists before the component and outlives it), fronts the settings preferences, boots
/// the platform services when created, and saves the play time, the favourites and the last post when
/// the app is paused or quits.
/// </summary>
public sealed partial class AppData : Behaviour
{
    /// <summary>The hub's mixer.</summary>
    [NotAuthored] public AudioMixer? platformAudioMixer;

    /// <summary>The hub's one listener; the focused card moves it to its interactable's camera.</summary>
    public AudioListener? audioListener;

    /// <summary>True: feed mode (a vertical feed of cards); false: random-play mode.</summary>
    public bool _isInfScroll = true;

    /// <summary>Exposed; nothing reads it.</summary>
    public bool randomizeGames;

    /// <summary>
    /// Multiplayer clients join a server on this machine, over plain WebSocket. A developer's switch, off
    /// unless set: it bypasses the backend's choice of server and its secure connection.
    /// </summary>
    public bool useLocalServer;

    /// <summary>Passed as the debug flag when interactables are instantiated.</summary>
    public bool debugMode;

    static AppData? _instance;

    /// <summary>The registered component; when none is (or it was destroyed), the first in the scene, inactive ones included.</summary>
    public static AppData? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = FrameLoop.Current?.Scene.GetRootGameObjects()
                .Select(root => root.GetComponentInChildren<AppData>(includeInactive: true))
                .FirstOrDefault(found => found is not null);
            return _instance;
        }
    }

    public static AudioMixer? PlatformAudioMixer => Instance?.platformAudioMixer;
    public static AudioListener? AudioListener => Instance?.audioListener;
    public static bool IsInfScroll => Instance?._isInfScroll ?? false;
    public static bool RandomizeGames => Instance?.randomizeGames ?? false;
    public static bool UseLocalServer => Instance?.useLocalServer ?? false;
    public static bool DebugMode => Instance?.debugMode ?? false;

    /// <summary>The social SDK started at boot; the desktop's stand-in unless the app sets another.</summary>
    public static ISocialService SocialService { get; set; } = new LocalSocialService();

    // Boot, in this order; a second AppData removes its object and does nothing else.
    protected override void Awake()
    {
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        // Joins are announced to the hub's backend (and a host's leaves and player look-ups go there too).
        Korvane.KorvaneNetworkManager.Backend ??= new Korvane.Multiplayer.MatchBackend();
        favoritePostIDSaver = new IDSaveSystem(FavoritePostsKey);
        ClearVariables();
        SetupQuality(DeviceMemory.TotalMegabytes);
        LoadTimeData();
        StatusBar.Show();
        Initialize3rdParty();
    }

    protected override void Update() => TotalTime += Time.unscaledDeltaTime;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveState();
    }

    protected override void OnApplicationQuit() => SaveState();

    void SaveState()
    {
        SaveTimeData();
        SaveFavoritePostIds();
        SaveLastLoadedPostInfo();
    }

    static void ClearVariables()
    {
        PostInfos.Clear();
        LoadedThumbnails.Clear();
        CurrentLoadedInteractable = null;
        CurrentBundleInfo = null;
    }

    internal static void SetupQuality(int systemMemoryMegabytes) => UseBudget(BundleBudget.For(systemMemoryMegabytes));

    /// <summary>Sets the bundle cache's budget; boot takes it from the machine's memory.</summary>
    internal static void UseBudget(BundleBudget budget)
    {
        MaxBundleBufferSize = budget.MaxBundleBufferSize;
        MaxBundleCacheSize = budget.MaxBundleCacheSize;
    }

    static void Initialize3rdParty()
    {
        if (SocialService.IsInitialized)
            SocialService.ActivateApp();
        else
            SocialService.Initialize(InitCallback, shown => Time.timeScale = shown ? 1f : 0f);
        Analytics.Initialize();
    }

    static void InitCallback()
    {
        if (SocialService.IsInitialized) SocialService.ActivateApp();
        else Log.Warning("Failed to initialise the social SDK.");
    }
}
