using Engine.UI;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// Sign-in with the platform's Apple ID service. No desktop platform offers that service, so here the
/// provider shows its button as unavailable, switches itself off and never registers.
/// </summary>
public sealed class SignInWithApple : AuthenticationBase
{
    public const string UnavailableText = "Sign in with Apple is not available on this platform";

    public static readonly StoredUserId AppleUserIDKey = new("AppleUserID");

    public Button? button;

    /// <summary>Whether this platform has the Apple ID sign-in service.</summary>
    public static bool IsSupported => false;

    protected override void HandleStart()
    {
        if (!IsSupported)
        {
            if (button is not null) button.interactable = false;
            enabled = false;
            return;
        }
        base.HandleStart();
    }

    public override void LogOut()
    {
        base.LogOut();
        AppleUserIDKey.DeleteKey();
    }

    public override string GetUserID() => AppleUserIDKey.GetUserID();
}
