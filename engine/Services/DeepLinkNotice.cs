namespace Engine.Services;

/// <summary>
/// The platform's notice that a link was opened while the app runs (on the desktop: a later launch handed
/// it over, see <see cref="DeepLinkChannel"/>). Raised on the main thread.
/// </summary>
public static class DeepLinkNotice
{
    static DeepLinkNotice() => ProcessState.Register(typeof(DeepLinkNotice), () => Activated = null);

    public static event Action<string>? Activated;

    public static void Raise(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        Activated?.Invoke(link);
    }
}
