namespace App;

/// <summary>What the command line asked for. Parsed strictly: anything unknown or contradictory is a
/// <see cref="UsageException"/>, never silently ignored.</summary>
public sealed record LaunchOptions
{
    public const string BackendVariable = "KORVANE_BACKEND_URL", ContentVariable = "KORVANE_CONTENT_URL";

    public const string Usage = """
        usage: App [--headless] [--frames N] [--screenshot FILE.png] [--backend URL --content URL]
                   [--content-folder DIR] [--deep-link LINK] [--drive FILE] [--mode feed|random]
                   [--debug-buffers] [--gizmos] [--fixed-frame-time]
          (no options)          open the window and run until it is closed
          --frames N            run N frames, then exit
          --screenshot FILE     save frame N (given with --frames N) to FILE as a PNG, then exit
          --headless            run without a window (needs --frames N)
          --backend URL         use this backend instead of the local one (needs --content)
          --content URL         use this content host instead of the local one (needs --backend)
                                (both can also come from KORVANE_BACKEND_URL and KORVANE_CONTENT_URL)
          --content-folder DIR  the local content host serves this packed folder instead of the samples
          --deep-link LINK      open the post a link names, e.g. "korvane://open?url=samples%2Fspinner";
                                an app already running with the same data folder opens it instead
          --drive FILE          run the steps of FILE (taps, swipes, keys, screenshots), then exit
          --mode feed|random    feed: the swipeable feed (the default); random: one game at a time
                                full screen, a new random pick with the Random button
          --debug-buffers       show the feed's bundle cache over the hub: the bundles held ahead of and
                                behind the post in view, the cache sizes and the favourites (feed mode)
          --gizmos              draw the debug lines and gizmos that interactables' scripts draw
          --fixed-frame-time    each frame moves the app's clock a sixtieth of a second however long it
                                took, as without a window, so that a script's frames are the same time
                                on a busy machine
          --help                show this help
        The app keeps its preferences, bundles and analytics in $XDG_DATA_HOME/korvane, or in the folder
        that KORVANE_DATA_DIR names.
        """;

    public bool Headless { get; init; }
    /// <summary>How many frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Where to save the last frame as a PNG; only with <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The backend's base address; with <see cref="ContentUrl"/> it replaces the local server.</summary>
    public string? BackendUrl { get; init; }
    /// <summary>The content host's base address; with <see cref="BackendUrl"/> it replaces the local server.</summary>
    public string? ContentUrl { get; init; }
    /// <summary>A packed content folder for the local server to serve instead of the samples.</summary>
    public string? ContentFolder { get; init; }
    public string? DeepLink { get; init; }
    /// <summary>A file of drive steps (see <see cref="DriveScript"/>).</summary>
    public string? DrivePath { get; init; }
    /// <summary>Which main scene runs: the feed, or random play.</summary>
    public HubMode Mode { get; init; } = HubMode.Feed;
    /// <summary>Shows the developer overlay of the feed's bundle cache.</summary>
    public bool DebugBuffers { get; init; }
    /// <summary>Whether interactables' debug lines and gizmos are drawn over their pictures.</summary>
    public bool DrawGizmos { get; init; }
    /// <summary>Whether the window's frames each stand for <see cref="FixedFrameSeconds"/> rather than the time they took.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>The time a frame stands for with <see cref="FixedFrameTime"/>: a headless run's frame.</summary>
    public const double FixedFrameSeconds = 1.0 / 60.0;

    /// <summary>True when the app talks to a backend and content host of its own choosing rather than the local server.</summary>
    public bool UsesRemoteServices => BackendUrl is not null;

    public static LaunchOptions Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable);

    /// <param name="environment">Reads an environment variable; the addresses may come from there.</param>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!seen.Add(arg))
                throw new UsageException($"{arg} is given more than once");
            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--help" or "-h" => options with { ShowHelp = true },
                "--gizmos" => options with { DrawGizmos = true },
                "--frames" => options with { Frames = ParseFrameCount(ValueAfter(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = ParseScreenshotPath(ValueAfter(args, ref i)) },
                "--backend" => options with { BackendUrl = ParseAddress(arg, ValueAfter(args, ref i)) },
                "--content" => options with { ContentUrl = ParseAddress(arg, ValueAfter(args, ref i)) },
                "--content-folder" => options with { ContentFolder = ValueAfter(args, ref i) },
                "--deep-link" => options with { DeepLink = ValueAfter(args, ref i) },
                "--drive" => options with { DrivePath = ValueAfter(args, ref i) },
                "--mode" => options with { Mode = ParseMode(ValueAfter(args, ref i)) },
                "--debug-buffers" => options with { DebugBuffers = true },
                "--fixed-frame-time" => options with { FixedFrameTime = true },
                _ => throw new UsageException($"unknown argument '{arg}'"),
            };
        }
        if (options.ShowHelp)
            return options;
        if (options.BackendUrl is null && options.ContentUrl is null)
            options = FromEnvironment(options, environment);
        if (options.ScreenshotPath is not null && options.Headless)
            throw new UsageException("--screenshot needs the window, so it cannot be used with --headless");
        if (options.ScreenshotPath is not null && options.Frames is null)
            throw new UsageException("--screenshot needs --frames N to say which frame to save");
        if (options.Headless && options.Frames is null && options.DrivePath is null)
            throw new UsageException("--headless needs --frames N to say how many frames to run");
        if ((options.BackendUrl is null) != (options.ContentUrl is null))
            throw new UsageException("--backend and --content go together: give both addresses or neither");
        if (options.ContentFolder is not null && options.UsesRemoteServices)
            throw new UsageException("--content-folder is served by the local server, so it cannot be used with --backend and --content");
        if (options.DebugBuffers && options.Mode != HubMode.Feed)
            throw new UsageException("--debug-buffers shows the feed's bundle cache, so it needs the feed (--mode feed)");
        return options;
    }

    static LaunchOptions FromEnvironment(LaunchOptions options, Func<string, string?> environment)
    {
        string? backend = NonEmpty(environment(BackendVariable)), content = NonEmpty(environment(ContentVariable));
        if ((backend is null) != (content is null))
            throw new UsageException($"{BackendVariable} and {ContentVariable} go together: set both or neither");
        return backend is null ? options : options with
        {
            BackendUrl = ParseAddress(BackendVariable, backend),
            ContentUrl = ParseAddress(ContentVariable, content!),
        };
    }

    static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (++i >= args.Count || args[i].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{option} needs a value");
        return args[i];
    }

    static int ParseFrameCount(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, null, out int frames) && frames >= 1
            ? frames
            : throw new UsageException($"--frames needs a whole number of at least 1, not '{text}'");

    static HubMode ParseMode(string text) => text switch
    {
        "feed" => HubMode.Feed,
        "random" => HubMode.Random,
        _ => throw new UsageException($"--mode is feed or random, not '{text}'"),
    };

    static string ParseScreenshotPath(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new UsageException($"--screenshot saves a PNG, so the file name must end in .png, not '{path}'");

    /// <summary>An http or https base address, ending in "/" so that paths join under it.</summary>
    static string ParseAddress(string source, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? (text.EndsWith('/') ? text : text + "/")
            : throw new UsageException($"{source} needs an http or https address, not '{text}'");
}

public enum HubMode { Feed, Random }

public sealed class UsageException(string message) : Exception(message);
