using Engine;

namespace KorvaneHub.Utility;

/// <summary>Opens outside links (policies, the creator's site) in the system browser.</summary>
public static class InAppBrowser
{
    /// <summary>Where addresses go; tests put a recorder here.</summary>
    public static IBrowser Browser { get; set; } = new SystemBrowser();

    static InAppBrowser() => ProcessState.Register(typeof(InAppBrowser), () => Browser = new SystemBrowser());

    public static void OpenURL(string url) => Browser.Open(url);

    /// <summary>The system browser is not the app's to close.</summary>
    public static void Close() { }
}

/// <summary>Opens a sign-in page in the system browser; the sign-in itself completes through the backend, not a callback.</summary>
public static class InAppAuth
{
    public static void Start(string url, string? callbackScheme) => InAppBrowser.Browser.Open(url);
}
