using Engine;

namespace Korvane.API;

/// <summary>The link the app was launched with, if any; the app sets it at start. Empty means none. Process-wide.</summary>
public static class LaunchLink
{
    public static string Url { get; set; } = "";

    static LaunchLink() => ProcessState.Register(typeof(LaunchLink), () => Url = "");
}
