namespace App;

/// <summary>What the command line asked for. Parsed strictly: anything unknown or contradictory is a
/// <see cref="UsageException"/>, never silently ignored.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        usage: App [--headless] [--frames N] [--screenshot FILE.png]
          (no options)        open the window and run until it is closed
          --frames N          run N frames, then exit
          --screenshot FILE   save frame N (given with --frames N) to FILE as a PNG, then exit
          --headless          run without a window (needs --frames N)
          --help              show this help
        """;

    public bool Headless { get; init; }
    /// <summary>How many frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Where to save the last frame as a PNG; only with <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }

    public static LaunchOptions Parse(IReadOnlyList<string> args)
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
                "--frames" => options with { Frames = ParseFrameCount(ValueAfter(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = ParseScreenshotPath(ValueAfter(args, ref i)) },
                _ => throw new UsageException($"unknown argument '{arg}'"),
            };
        }
        if (options.ShowHelp)
            return options;
        if (options.ScreenshotPath is not null && options.Headless)
            throw new UsageException("--screenshot needs the window, so it cannot be used with --headless");
        if (options.ScreenshotPath is not null && options.Frames is null)
            throw new UsageException("--screenshot needs --frames N to say which frame to save");
        if (options.Headless && options.Frames is null)
            throw new UsageException("--headless needs --frames N to say how many frames to run");
        return options;
    }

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

    static string ParseScreenshotPath(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new UsageException($"--screenshot saves a PNG, so the file name must end in .png, not '{path}'");
}

public sealed class UsageException(string message) : Exception(message);
