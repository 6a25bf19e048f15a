using Korvane;
using Korvane.DevServer;
using Korvane.DevServer.Data;
using Korvane.Utilities;
using Engine;

namespace KorvaneHub.Tests.Support;

/// <summary>The local backend on a loopback port, with the app's base addresses pointed at it.</summary>
sealed class Backend : IDisposable
{
    readonly string previousBackend = KorvaneSettings.KorvaneBackendURL;
    readonly string previousContent = KorvaneSettings.KorvaneURL;

    public Backend(string? contentRoot = null)
    {
        Server = DevServer.Start(0, contentRoot);
        KorvaneSettings.KorvaneBackendURL = Server.Addresses.BackendUrl;
        KorvaneSettings.KorvaneURL = Server.Addresses.ContentUrl;
    }

    public DevServer Server { get; }

    /// <summary>Signs a new account in through a provider on the scene, as a provider's own check would.</summary>
    public UserRow SignIn(HubHost hub, string userName)
    {
        var user = Server.Backend.Users.Create(userName, userName, $"{userName}@example.test");
        var provider = new SceneObject("provider").AddComponent<TestProvider>();
        provider.UserId = user.ProviderId;
        hub.Step();
        provider.Authorize();
        AuthenticationManager.AuthenticatedUserID = user.Id;
        return user;
    }

    public void Dispose()
    {
        Server.Dispose();
        KorvaneSettings.KorvaneBackendURL = previousBackend;
        KorvaneSettings.KorvaneURL = previousContent;
    }
}
