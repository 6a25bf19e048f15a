using System.Collections;
using System.Globalization;
using Engine;
using Engine.Net;
using Korvane.Multiplayer;
using Korvane.Utilities;

namespace Korvane.GameServer;

/// <summary>
/// Runs one interactable as the server of one match: loads it, lets its tree wake (shown and focused, as a
/// card's would be, so its scripts hear every notice), then listens at 127.0.0.1 and reports each client
/// that joins or leaves, one line each.
/// </summary>
sealed class MatchServer(GameServerOptions options, Action<string> report)
{
    public const string ListeningLine = "Listening on 127.0.0.1:";

    /// <summary>Why the server could not start, once it has given up; none while it starts or runs.</summary>
    public string? Failure { get; private set; }

    public bool IsListening { get; private set; }

    public IEnumerator Run()
    {
        Interactable? template = null;
        string? problem = null;
        yield return InteractableLoader.Load(options, (loaded, why) => (template, problem) = (loaded, why));
        if (template is null)
        {
            Fail(problem ?? "the interactable could not be loaded");
            yield break;
        }
        Interactable? running = null;
        Interactable.InteractableInstantiate(template.gameObject, null, InteractableMode.Platform, made => running = made,
            debugMode: false, streamingEnabled: false, asyncInstantiateEnabled: true);
        while (running is null) yield return null;
        if (!running.MultiplayerEnabled)
        {
            Fail($"{running.interactableName} has no network templates, so it cannot run a match");
            yield break;
        }
        running.Environment!.MatchID = options.MatchId;
        running.InteractableSetActive(true);
        running.ChangeFocus(true);
        // Its scripts are awake before the session starts, so that they hear its start.
        while (!running.IsStreamCompleted && !running.IsDestroyed) yield return null;
        // Nobody looks at a dedicated server: drawing its cameras would only burn the machine's time.
        foreach (var camera in running.gameObject.GetComponentsInChildren<Engine.Rendering.Camera>(includeInactive: true)) camera.enabled = false;
        Listen(running);
    }

    void Listen(Interactable running)
    {
        if (KorvaneNetworkManager.Manager is not { } manager)
        {
            Fail("there is no network manager");
            return;
        }
        if (running.tickRate is >= 1 and <= 1000) manager.Config.TickRate = (uint)running.tickRate;
        manager.SetConnectionData("127.0.0.1", options.Port);
        manager.ClientConnected += id => report($"Client {Id(id)} joined");
        manager.ClientDisconnected += id => report($"Client {Id(id)} left");
        KorvaneNetworkManager.StartServer(running);
        if (!manager.IsListening)
        {
            Fail($"it could not listen on port {options.Port}");
            return;
        }
        IsListening = true;
        report($"{ListeningLine}{Id((ulong)manager.ListeningPort)} (match {options.MatchId}, {Id(manager.Config.TickRate)} ticks a second)");
    }

    void Fail(string why) => Failure = why;

    static string Id(ulong value) => value.ToString(CultureInfo.InvariantCulture);
}
