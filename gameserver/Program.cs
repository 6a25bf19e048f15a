/*
 * Parses the command line, prepares the quit request and the headless host, then steps frames
 * while the MatchServer coroutine loads the interactable and starts listening. A quit request or a
 * server failure ends the loop, and the network manager is shut down before the application quit
 * is sent. The exit code is 0 after a normal run, 1 when the server failed and 2 for unusable
 * arguments.
 */
using Engine;
using Engine.Hosting;
using Korvane;
using Korvane.GameServer;
using Korvane.Multiplayer;
using Korvane.Runtime;
using Korvane.Utilities;

// The dedicated game server: one interactable, headless, as the server of one match.
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(GameServerOptions.Usage);
    return 0;
}

GameServerOptions options;
try
{
    options = GameServerOptions.Parse(args);
}
catch (UsageException error)
{
    Console.Error.WriteLine($"GameServer: {error.Message}");
    Console.Error.WriteLine(GameServerOptions.Usage);
    return 2;
}

var quit = new QuitRequest();
using var signals = quit.OnSignals();
quit.WhenInputCloses();

using var host = new HeadlessHost(loggedErrorsFail: false);
if (options.BackendUrl is { } backend)
{
    KorvaneSettings.KorvaneBackendURL = backend;
    KorvaneNetworkManager.Backend = new MatchBackend();
}
// The bundle's components are the runtime's.
Engine.Content.Serialization.ContentTypes.Register(typeof(Interactable).Assembly);
RuntimeInitializer.Initialize();
var server = new MatchServer(options, line => Console.WriteLine(line));
MainDispatcher.StartSafeCoroutine(server.Run());
int exit = RealTimeLoop.Run(host, () => quit.Requested || server.Failure is not null);
// RealTimeLoop.Run returns 0 however it ends, so a failed start becomes exit code 1 only here.
if (server.Failure is { } failure)
{
    Console.Error.WriteLine($"GameServer: {failure}");
    exit = 1;
}
KorvaneNetworkManager.Manager?.Shutdown();
host.Loop.SendApplicationQuit();
return exit;
