using Engine;

namespace Korvane.Utilities;

/// <summary>
/// A sign-in provider. It tells the registry when its stored credentials are valid or a sign-in succeeded,
/// and when they are revoked, missing or invalid; the registry polls it about once a second.
/// </summary>
public abstract class AuthenticationBase : Behaviour
{
    public event Action<AuthenticationBase>? OnCredentialsAuthorized;
    public event Action<AuthenticationBase>? OnCredentialsNotAuthorized;

    protected sealed override void Start() => HandleStart();

    /// <summary>Registers the provider; a provider whose platform lacks its sign-in skips this and stays unregistered.</summary>
    protected virtual void HandleStart() => AuthenticationManager.AddAuthenticationProvider(this);

    /// <summary>The periodic check.</summary>
    public virtual void UpdateAuthentication() { }

    /// <summary>Forgets the provider's stored credentials.</summary>
    public virtual void LogOut() { }

    /// <summary>The signed-in user's id with this provider; empty when there is none.</summary>
    public virtual string GetUserID() => "";

    protected void RaiseCredentialsAuthorized() => OnCredentialsAuthorized?.Invoke(this);

    protected void RaiseCredentialsNotAuthorized() => OnCredentialsNotAuthorized?.Invoke(this);
}
