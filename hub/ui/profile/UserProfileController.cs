using Engine;
using Korvane.Utilities;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The profile tab's two screens: the sign-in screen while nobody is signed in, the profile once someone
/// is. It also fetches the signed-in user's record when a provider has accepted the user's credentials.
/// </summary>
public sealed class UserProfileController : ScriptBase
{
    public SceneObject? userProfileScreen;
    public SceneObject? loginScreen;

    protected override void Start()
    {
        AuthenticationManager.OnAuthenticationSuccess += OnAuthenticationSuccess;
        AuthenticationManager.OnAuthenticationFailed += OnAuthenticationFailed;
        AuthenticationManager.OnAuthenticationRevoked += OnAuthenticationRevoked;
        AuthenticationManager.OnAuthenticate += OnAuthenticate;
        AuthenticationManager.Initialize();
    }

    void OnAuthenticationSuccess(AuthenticationBase provider) => ShowProfile(true);

    void OnAuthenticationFailed(AuthenticationBase? provider)
    {
        if (!AuthenticationManager.IsAuthenticated) ShowProfile(false);
    }

    void OnAuthenticationRevoked() => OnAuthenticationFailed(null);

    void OnAuthenticate(Action<AuthenticatedUserData?> callback) => StartCoroutine(BackendFunctions.GetAuthenticatedUserData(callback));

    void ShowProfile(bool signedIn)
    {
        userProfileScreen?.SetActive(signedIn);
        loginScreen?.SetActive(!signedIn);
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        AuthenticationManager.OnAuthenticationSuccess -= OnAuthenticationSuccess;
        AuthenticationManager.OnAuthenticationFailed -= OnAuthenticationFailed;
        AuthenticationManager.OnAuthenticationRevoked -= OnAuthenticationRevoked;
        AuthenticationManager.OnAuthenticate -= OnAuthenticate;
    }
}
