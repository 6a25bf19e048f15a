using Korvane;
using Korvane.DevServer;

namespace App;

/// <summary>
/// The backend and content host the app talks to: those the command line or environment name, or else
/// the local server started in this process on a free loopback port, serving the local content.
/// </summary>
public sealed class Services : IDisposable
{
    readonly DevServer? server;
    readonly LocalContent? content;

    Services(string backendUrl, string contentUrl, DevServer? server, LocalContent? content)
    {
        BackendUrl = backendUrl;
        ContentUrl = contentUrl;
        this.server = server;
        this.content = content;
    }

    public string BackendUrl { get; }
    public string ContentUrl { get; }

    /// <summary>The local server, when the app started one.</summary>
    public DevServer? LocalServer => server;

    /// <summary>Chooses the services: those the options name, else the local server, started now.</summary>
    public static Services Start(LaunchOptions options) =>
        options.UsesRemoteServices
            ? new Services(options.BackendUrl!, options.ContentUrl!, null, null)
            : StartLocal(options.ContentFolder);

    /// <summary>Points the runtime's base addresses at these services.</summary>
    public void PointRuntimeAtThem()
    {
        KorvaneSettings.KorvaneBackendURL = BackendUrl;
        KorvaneSettings.KorvaneURL = ContentUrl;
    }

    static Services StartLocal(string? contentFolder)
    {
        var content = LocalContent.Find(contentFolder);
        try
        {
            var server = DevServer.Start(0, content.Root);
            // The local server stands in for the sign-in provider's page too.
            KorvaneHub.Utility.GoogleSignInSettings.AuthorizationEndpoint = server.Addresses.AuthorizeUrl;
            return new Services(server.Addresses.BackendUrl, server.Addresses.ContentUrl, server, content);
        }
        catch
        {
            content.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        content?.Dispose();
    }
}
