using System.Collections;
using Engine;
using Engine.UI;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// Sign-in through the system browser. Each press of the button starts an attempt with a new id: the
/// browser opens the provider's page with that id as its state, and the backend is asked every second
/// (of game time, for up to two minutes of real time) whether the attempt's sign-in completed. The
/// backend's answer carries the user's id, which is stored and from then on trusted at start.
/// </summary>
public sealed class SignInWithGoogle : AuthenticationBase
{
    public const float AttemptSeconds = 120f;
    const float PollSeconds = 1f;

    public static readonly StoredUserId GoogleUserIDKey = new("GoogleUserIDKey");

    public Button? button;

    protected override void HandleStart()
    {
        base.HandleStart();
        Initialize();
    }

    void Initialize()
    {
        button?.onClick.AddListener(AttemptLogin);
        CheckCredentialState();
    }

    /// <summary>A stored id counts as signed in; the backend is not asked.</summary>
    public void CheckCredentialState()
    {
        if (GoogleUserIDKey.HasKey()) CredentialsAuthorized();
        else CredentialsInvalid("GoogleUserIDKey is not found!");
    }

    public void AttemptLogin()
    {
        string sessionToken = Guid.NewGuid().ToString("D");
        InAppAuth.Start(GoogleSignInSettings.AuthorizationAddress(sessionToken), null);
        MainDispatcher.StartSafeCoroutine(SignInSessionCheck(sessionToken));
    }

    // Requests are not awaited, so a slow backend does not slow the poll; a late second success is
    // ignored by the registry once someone is signed in.
    IEnumerator SignInSessionCheck(string sessionToken)
    {
        float start = Time.realtimeSinceStartup;
        bool succeeded = false;
        while (Time.realtimeSinceStartup - start < AttemptSeconds && !succeeded)
        {
            MainDispatcher.StartSafeCoroutine(BackendFunctions.CheckLoginSession(sessionToken, reply =>
            {
                if (reply is not { status: "success" } || IsDestroyed) return;
                GoogleUserIDKey.SetUserID(reply.provider_id);
                succeeded = true;
                CredentialsAuthorized();
            }));
            yield return new WaitForSeconds(PollSeconds);
        }
    }

    public override void LogOut()
    {
        base.LogOut();
        GoogleUserIDKey.DeleteKey();
    }

    public override string GetUserID() => GoogleUserIDKey.GetUserID();

    public void CredentialsAuthorized() => RaiseCredentialsAuthorized();

    public void CredentialsNotAuthorized()
    {
        GoogleUserIDKey.DeleteKey();
        RaiseCredentialsNotAuthorized();
    }

    public void CredentialsInvalid(string error)
    {
        Log.Warning("Error while trying to get credential state: " + error);
        CredentialsNotAuthorized();
    }
}
