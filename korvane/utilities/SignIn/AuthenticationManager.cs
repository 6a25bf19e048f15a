using Engine;
using Engine.Storage;

namespace Korvane.Utilities;

/// <summary>
/// The app's sign-in state: the registered providers, the one that signed the user in, and the user's id
/// and name. Every backend call sends <see cref="AuthenticatedProviderID"/> as its "Provider-ID". The id
/// is the user's only proof of identity, so it is never logged. Process-wide; main thread only.
/// </summary>
public static class AuthenticationManager
{
    public const string UserNameKey = "_AuthenticatedUserName";
    public const string SignedOutProviderID = "-1";
    const float PollSeconds = 1f;

    static readonly List<AuthenticationBase> _ValidAuthentications = [];
    static AuthenticationBase? _CurrentProvider;
    static bool _IsInitialized;

    static AuthenticationManager() => ProcessState.Register(typeof(AuthenticationManager), Reset);

    /// <summary>The user is signed in with this provider.</summary>
    public static event Action<AuthenticationBase>? OnAuthenticationSuccess;

    /// <summary>Sign-in is missing (no provider) or failed with this provider.</summary>
    public static event Action<AuthenticationBase?>? OnAuthenticationFailed;

    /// <summary>The hub's request for the signed-in user's profile: it calls the callback with the record, or with none when the request failed.</summary>
    public static event Action<Action<AuthenticatedUserData?>>? OnAuthenticate;

    public static event Action? OnAuthenticationRevoked;

    /// <summary>The signed-in user's id, in memory only; 0 when signed out.</summary>
    public static int AuthenticatedUserID { get; set; }

    public static string AuthenticatedUserName
    {
        get => Prefs.GetString(UserNameKey);
        set => Prefs.SetString(UserNameKey, value ?? "");
    }

    /// <summary>The provider that signed the user in; a destroyed one counts as none.</summary>
    public static AuthenticationBase? CurrentProvider => _CurrentProvider is { IsDestroyed: false } provider ? provider : null;

    public static bool IsAuthenticated => CurrentProvider is not null;

    /// <summary>The current provider's user id, or "-1" when nobody is signed in.</summary>
    public static string AuthenticatedProviderID => CurrentProvider?.GetUserID() ?? SignedOutProviderID;

    public static IReadOnlyList<AuthenticationBase> Providers => _ValidAuthentications;

    /// <summary>Starts the registry once: the first poll at once, and a failure notice when no user was signed in last time.</summary>
    public static void Initialize()
    {
        if (_IsInitialized) return;
        _IsInitialized = true;
        AuthenticationUpdateLoop();
        if (AuthenticatedUserName.Length == 0) CredentialsNotAuthorized(null);
    }

    public static void AddAuthenticationProvider(AuthenticationBase provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Initialize();
        if (_ValidAuthentications.Contains(provider)) return;
        provider.OnCredentialsAuthorized += CredentialsAuthorized;
        _ValidAuthentications.Add(provider);
    }

    /// <summary>A provider reports valid credentials; the first one to do so becomes current.</summary>
    public static void CredentialsAuthorized(AuthenticationBase provider)
    {
        if (IsAuthenticated || provider.IsDestroyed) return;
        SetProvider(provider);
        if (OnAuthenticate is not { } requestProfile)
        {
            OnAuthenticationSuccess?.Invoke(provider);
            return;
        }
        requestProfile(record =>
        {
            // A late answer for a provider that is no longer current changes nothing.
            if (CurrentProvider != provider) return;
            if (record is not null)
            {
                AuthenticatedUserID = record.id;
                AuthenticatedUserName = record.user_name;
                OnAuthenticationSuccess?.Invoke(provider);
                return;
            }
            CredentialsNotAuthorized(provider);
            MainDispatcher.AddTask(() => CredentialsAuthorized(provider), PollSeconds);
        });
    }

    public static void CredentialsNotAuthorized(AuthenticationBase? provider) => CredentialsNotAuthorized(provider, unset: true);

    public static void CredentialsNotAuthorized(AuthenticationBase? provider, bool unset)
    {
        if (unset) UnsetProvider(provider);
        OnAuthenticationFailed?.Invoke(provider);
    }

    public static void SetProvider(AuthenticationBase provider)
    {
        UnsetProvider(_CurrentProvider);
        _CurrentProvider = provider;
        provider.OnCredentialsNotAuthorized += CredentialsNotAuthorized;
    }

    public static void UnsetProvider(AuthenticationBase? provider)
    {
        if (provider is null || provider.IsDestroyed) return;
        provider.OnCredentialsNotAuthorized -= CredentialsNotAuthorized;
        if (_CurrentProvider != provider) return;
        _CurrentProvider = null;
        AuthenticatedUserID = 0;
        AuthenticatedUserName = "";
    }

    /// <summary>Signs out: every provider forgets its credentials, then the user's id and name are cleared.</summary>
    public static void RevokeAuthentication()
    {
        foreach (var provider in _ValidAuthentications.ToList())
            if (!provider.IsDestroyed) provider.LogOut();
        UnsetProvider(_CurrentProvider);
        // UnsetProvider passes over a destroyed provider; signing out clears the user all the same.
        _CurrentProvider = null;
        AuthenticatedUserID = 0;
        AuthenticatedUserName = "";
        OnAuthenticationRevoked?.Invoke();
    }

    /// <summary>One poll: every provider while nobody is signed in, else the current one; then the next poll a second later.</summary>
    public static void AuthenticationUpdateLoop()
    {
        if (CurrentProvider is { } current)
            current.UpdateAuthentication();
        else
            foreach (var provider in _ValidAuthentications.ToList())
                if (!provider.IsDestroyed) provider.UpdateAuthentication();
        MainDispatcher.AddTask(AuthenticationUpdateLoop, PollSeconds);
    }

    /// <summary>A fresh process's registry, for tests.</summary>
    static void Reset()
    {
        _ValidAuthentications.Clear();
        _CurrentProvider = null;
        _IsInitialized = false;
        AuthenticatedUserID = 0;
        OnAuthenticationSuccess = null;
        OnAuthenticationFailed = null;
        OnAuthenticate = null;
        OnAuthenticationRevoked = null;
    }
}
