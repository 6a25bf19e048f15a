namespace Engine.Services;

/// <summary>The social network's app SDK: initialised once, then told each time the app is activated.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK; <paramref name="onInitialized"/> follows when it is ready, and <paramref name="onHideApp"/>
    /// whenever the SDK covers (false) or uncovers (true) the app.
    /// </summary>
    void Initialize(Action onInitialized, Action<bool> onHideApp);

    void ActivateApp();
}

/// <summary>The desktop has no social SDK: it is ready at once, never covers the app, and notes what it was told.</summary>
public sealed class LocalSocialService : ISocialService
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized, Action<bool> onHideApp)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        IsInitialized = true;
        Log.Info("Social SDK initialised (desktop stand-in).");
        onInitialized();
    }

    public void ActivateApp() => Log.Info("Social SDK: app activation reported (desktop stand-in).");
}
