using System.Net;
using Korvane.DevServer.Data;
using Korvane.DevServer.Endpoints;
using Korvane.DevServer.Http;
using Korvane.DevServer.Sessions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Korvane.DevServer;

/// <summary>
/// The local backend and content host: every endpoint the app calls, with its state in SQLite, and the
/// bundler's output as content. It listens on 127.0.0.1 only, because the app's identity header is a
/// bare user id that anyone who can reach the server could send. Tests and the app start it in-process
/// with <see cref="Start(int, string?)"/>; the command line runs the same server.
/// </summary>
public sealed class DevServer : IDisposable, IAsyncDisposable
{
    const long MaxRequestBodyBytes = 64 * 1024;
    static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(2);

    readonly WebApplication web;
    readonly CancellationTokenSource stopping;
    readonly GameServerProcesses processes;
    bool stopped;

    DevServer(WebApplication web, CancellationTokenSource stopping, Backend backend, RequestLog requests, FaultSwitches faults,
        GameServers gameServers, GameServerProcesses processes, Matches matches)
    {
        this.processes = processes;
        this.web = web;
        this.stopping = stopping;
        Backend = backend;
        Requests = requests;
        Faults = faults;
        GameServers = gameServers;
        Matches = matches;
        Addresses = AddressesOf(web);
    }

    public DevServerAddresses Addresses { get; }

    /// <summary>The backend's state: tests add users and posts here and read what requests changed.</summary>
    public Backend Backend { get; }

    /// <summary>Every request received, for tests to check what the app sent.</summary>
    public RequestLog Requests { get; }

    /// <summary>Switches that make endpoints stall or fail.</summary>
    public FaultSwitches Faults { get; }

    /// <summary>The game servers the connection request hands out.</summary>
    public GameServers GameServers { get; }

    /// <summary>Who joined which match.</summary>
    public Matches Matches { get; }

    /// <summary>Starts on <paramref name="port"/> (0: any free loopback port), serving <paramref name="contentRoot"/>, with a fresh in-memory state.</summary>
    public static DevServer Start(int port, string? contentRoot) => Start(new DevServerOptions { Port = port, ContentRoot = contentRoot });

    public static DevServer Start(DevServerOptions options)
    {
        var log = options.Log ?? (_ => { });
        var backend = new Backend(options.DatabasePath is null ? BackendDatabase.InMemory() : BackendDatabase.OpenFile(options.DatabasePath));
        var stopping = new CancellationTokenSource();
        try
        {
            ContentSeeder.Seed(backend, options.ContentRoot, log);
            var (requests, faults, gameServers, matches) = (new RequestLog(), new FaultSwitches(), new GameServers(), new Matches());
            var web = Build(options.Port);
            string backendUrl = "";
            var processes = new GameServerProcesses(options.GameServerProgram, options.ContentRoot, () => backendUrl, gameServers, log);
            web.UseMiddleware<TestHooks>(requests, faults, stopping.Token);
            AppEndpoints.Map(web, backend);
            GameServerEndpoints.Map(web, backend, gameServers, processes, matches);
            SignInEndpoints.Map(web, backend, new GoogleSignIns());
            ContentHost.Map(web, options.ContentRoot);
            web.StartAsync().GetAwaiter().GetResult();
            var server = new DevServer(web, stopping, backend, requests, faults, gameServers, processes, matches);
            backendUrl = server.Addresses.BackendUrl;
            log($"Backend {server.Addresses.BackendUrl}  content {server.Addresses.ContentUrl}");
            return server;
        }
        catch
        {
            backend.Dispose();
            stopping.Dispose();
            throw;
        }
    }

    /// <summary>Blocks until the process is asked to stop (Ctrl+C or a termination signal).</summary>
    public void WaitForShutdown() => web.WaitForShutdownAsync().GetAwaiter().GetResult();

    /// <summary>Stops answering; requests still stalled by a fault end at once.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopped) return;
        stopped = true;
        await stopping.CancelAsync();
        await processes.DisposeAsync();
        await web.StopAsync();
        await web.DisposeAsync();
        Backend.Dispose();
        stopping.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    static WebApplication Build(int port)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(DevServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownWait);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        return builder.Build();
    }

    static DevServerAddresses AddressesOf(WebApplication web)
    {
        var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var root = $"http://127.0.0.1:{new Uri(bound).Port}/";
        return new DevServerAddresses(root, root + "backend/", root + "content/", root + SignInEndpoints.AuthorizePath.TrimStart('/'));
    }
}
