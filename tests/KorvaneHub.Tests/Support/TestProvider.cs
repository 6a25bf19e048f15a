using Korvane.Utilities;

namespace KorvaneHub.Tests.Support;

/// <summary>A sign-in provider whose user id the test chooses, and which records what the registry asked of it.</summary>
sealed class TestProvider : AuthenticationBase
{
    public string UserId = "";
    public int Polls;
    public int LogOuts;

    public override string GetUserID() => UserId;

    public override void UpdateAuthentication() => Polls++;

    public override void LogOut() => LogOuts++;

    public void Authorize() => RaiseCredentialsAuthorized();

    public void Revoke() => RaiseCredentialsNotAuthorized();
}
