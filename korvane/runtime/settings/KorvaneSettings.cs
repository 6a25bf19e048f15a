using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Storage;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane;

/// <summary>
/// The runtime's settings: the limits authored in the shipped settings asset "KorvaneSettings", and the
/// addresses, version and switches built into the program. The static members are process-wide.
/// </summary>
public sealed partial class KorvaneSettings
{
    public const string ResourceName = "KorvaneSettings";
    public const string UserSettingsResourceName = "UserSettings";
    const string MissingUserMessage = "Please Enter API Key and Company Name under Korvane/User Settings";

    public RuntimeSettings runtime = new();

    /// <summary>Authoring only: the shipped asset leaves it empty, since it would hold a secret.</summary>
    public UserSettings? user;

    static KorvaneSettings? _Instance;
    static string? localBundleDirectory;

    static KorvaneSettings()
    {
        ProcessState.Register(typeof(KorvaneSettings), Reset);
        Reset();
    }

    /// <summary>The values the class starts the process with.</summary>
    [MemberNotNull(nameof(KorvaneURL), nameof(KorvaneBackendURL))]
    static void Reset()
    {
        _Instance = null;
        localBundleDirectory = null;
        KorvaneURL = "http://127.0.0.1:5080/";
        KorvaneBackendURL = "http://127.0.0.1:5080/backend/";
        UseCache = true;
        UseEditorVersion = false;
        UseDebugVersion = false;
    }

    /// <summary>The content host's base address, ending in "/"; bundles and metadata lie under it.</summary>
    public static string KorvaneURL { get; set; }

    /// <summary>The backend's base address, a path ending in "backend/"; every backend call lies under it.</summary>
    public static string KorvaneBackendURL { get; set; }

    /// <summary>Reuse local bundle files instead of downloading them again.</summary>
    public static bool UseCache { get; set; }

    public static bool UseEditorVersion { get; set; }

    /// <summary>Fetch bundles from the "debug" folder under each bundle address.</summary>
    public static bool UseDebugVersion { get; set; }

    public static RuntimeSettings Runtime => Instance.runtime;

    /// <summary>The creator's authoring identity; the app ships none, so in the app this fails with the authoring hint.</summary>
    public static UserSettings User
    {
        get
        {
            var asset = Instance;
            if (asset.user is null && ShippedResources.Contains(UserSettingsResourceName))
                asset.user = ShippedResources.Load<UserSettings>(UserSettingsResourceName);
            return asset.user is { } user && user.IsValid() ? user : throw new InvalidOperationException(MissingUserMessage);
        }
    }

    /// <summary>The root under which bundle addresses lie: bundles/company/game.</summary>
    public static string BundlesPath => Link.Combine(KorvaneURL, "bundles");

    /// <summary>
    /// Where bundle files are kept: the override when one is set, else "games" in the app's data folder.
    /// Setting null removes the override.
    /// </summary>
    [AllowNull]
    public static string LocalBundleDirectory
    {
        get => localBundleDirectory ?? Path.Combine(AppPaths.PersistentDataPath, "games");
        set => localBundleDirectory = value;
    }

    /// <summary>The scripting API version of this runtime.</summary>
    public static string APIVersion => "0.0.773";

    public static bool UseKorvaneUtils => false;

    /// <summary>The app always runs as an Android build: bundle links carry that platform's segment.</summary>
    public static Platforms CurrentPlatform => Platforms.Android;

    /// <summary>The next version with the same digit layout (1.0.9 gives 1.1.0, 9.9 gives 10.0).</summary>
    public static string IncrementVersion(string version) => VersionIncrement.Next(version);

    static KorvaneSettings Instance => _Instance ??= ShippedResources.Load<KorvaneSettings>(ResourceName);
}
