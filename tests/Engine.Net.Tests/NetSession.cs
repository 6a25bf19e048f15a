using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Net.Tests;

/// <summary>
/// A server (or host) and clients in one process over loopback, stepped by one headless loop. Every
/// peer knows the same template, id 7: an object with a NetObject and a <see cref="Probe"/>.
/// </summary>
public sealed class NetSession : IDisposable
{
    public const ulong ProbeTemplate = 7;

    readonly List<NetworkManager> clients = [];

    public NetSession(bool host = false, uint tickRate = 30)
    {
        Host = new HeadlessHost();
        Template = SceneObject.CreateTemplate("probe");
        Template.AddComponent<NetObject>().TemplateId = ProbeTemplate;
        Template.AddComponent<Probe>();
        Server = NewManager();
        Server.Config.TickRate = tickRate;
        Server.SetConnectionData("127.0.0.1", 0, "game");
        Assert.True(host ? Server.StartHost() : Server.StartServer());
    }

    public HeadlessHost Host { get; }
    public SceneObject Template { get; }
    public NetworkManager Server { get; }
    public IReadOnlyList<NetworkManager> Clients => clients;

    public NetworkManager NewManager()
    {
        var manager = new NetworkManager();
        manager.Config.PrefabLists.Add([new NetTemplate(ProbeTemplate, Template)]);
        return manager;
    }

    /// <summary>A client that has connected and been sent its objects.</summary>
    public NetworkManager Join()
    {
        var client = NewManager();
        client.SetConnectionData("127.0.0.1", (ushort)Server.ListeningPort, "game");
        Assert.True(client.StartClient());
        clients.Add(client);
        StepUntil(() => client.IsConnectedClient, "the client connects");
        return client;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after a few seconds with <paramref name="what"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting until {what}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps for a while in real time, for things that must not happen.</summary>
    public void Settle(int milliseconds = 150)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public Probe SpawnProbe(ulong owner = 0, bool asPlayer = false)
    {
        var obj = SceneObject.Instantiate(Template);
        Spawn(obj.GetComponent<NetObject>()!, owner, asPlayer);
        return obj.GetComponent<Probe>()!;
    }

    /// <summary>Spawns on this session's server (the object's own Spawn goes to the manager started last, a client here).</summary>
    public void Spawn(NetObject obj, ulong owner = 0, bool asPlayer = false) => Server.Spawn(obj, owner, asPlayer);

    /// <summary>The copy of <paramref name="probe"/> that <paramref name="client"/> holds, or null.</summary>
    public static Probe? CopyOn(NetworkManager client, Probe probe) =>
        client.SpawnedObjects.TryGetValue(probe.NetObject!.NetworkObjectId, out var copy) ? copy.GetComponent<Probe>() : null;

    public Probe WaitForCopy(NetworkManager client, Probe probe)
    {
        StepUntil(() => CopyOn(client, probe) is not null, $"client {client.LocalClientId} has object {probe.NetObject!.NetworkObjectId}");
        return CopyOn(client, probe)!;
    }

    public void Dispose()
    {
        foreach (var client in clients) client.Shutdown(discardQueue: true);
        Server.Shutdown(discardQueue: true);
        Host.Dispose();
    }
}
