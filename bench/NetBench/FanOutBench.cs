/*
 * Measures what the server spends, and what the clients receive, when many owners change a
 * replicated vector at once. The public Run connects the peers, spawns one Mover per client and
 * waits until every client sees all of them. It then calls the private Run twice, first to warm up
 * and then between two readings of the traffic and allocation counters. All peers are polled from
 * the calling thread, and only the server's polls are timed.
 */
using System.Diagnostics;
using Engine;
using Engine.Net;

namespace NetBench;

/// <summary>Clients that each own one object and change its vector every tick; the server relays every change to every other client.</summary>
static class FanOutBench
{
    sealed class Mover : NetBehaviour
    {
        public readonly NetVar<Vector3> Position = new(Vector3.zero, NetReadPermission.Everyone, NetWritePermission.Owner);

        public Mover() => RegisterVariable(Position);
    }

    public sealed record Result(int Ticks, double ServerMicrosPerTick, double WireBytesPerClientPerSecond, double MessageBytesPerClientPerSecond,
        double PayloadBytesPerClientPerSecond, double MainThreadBytesPerMessage, double ProcessBytesPerMessage);

    public static Result Run(int clients, int seconds)
    {
        const uint tickRate = 30;
        var template = SceneObject.CreateTemplate("mover");
        // The id must equal the one Peers registers the template under, which is 1.
        template.AddComponent<NetObject>().TemplateId = 1;
        template.AddComponent<Mover>();
        var server = Peers.Server(template, tickRate);
        var peers = Enumerable.Range(0, clients).Select(_ => Peers.Client(template, server)).ToArray();
        var all = peers.Prepend(server).ToArray();
        foreach (var peer in peers) server.Spawn(SceneObject.Instantiate(template).GetComponent<NetObject>()!, peer.LocalClientId, true);
        Peers.PollUntil(() => peers.All(p => p.SpawnedObjects.Count == clients), all);
        // Picks from each client its own copy of the object it owns, the one it may write to.
        // Single throws if a client owns none or several.
        var movers = peers.Select(p => p.SpawnedObjects.Values.Single(o => o.IsOwner).GetComponent<Mover>()!).ToArray();

        // Warm up for a second, then measure.
        Run(server, peers, movers, tickRate, (int)tickRate, out _);
        // Sends and receives are added over all peers, so a message between two of them counts
        // once at each end.
        long messagesBefore = all.Sum(p => p.MessagesSent + p.MessagesReceived);
        long clientBytesBefore = peers.Sum(p => p.BytesReceived), clientMessagesBefore = peers.Sum(p => p.MessagesReceived);
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        // Read last before the run and first after it, so this span lies inside that of the
        // process-wide counter.
        long threadBefore = GC.GetAllocatedBytesForCurrentThread();
        int ticks = seconds * (int)tickRate;
        Run(server, peers, movers, tickRate, ticks, out double serverSeconds);
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        long messages = all.Sum(p => p.MessagesSent + p.MessagesReceived) - messagesBefore;
        long clientBytes = peers.Sum(p => p.BytesReceived) - clientBytesBefore;
        long clientMessages = peers.Sum(p => p.MessagesReceived) - clientMessagesBefore;
        // Nominal time rather than measured time: 300 ticks at 30 Hz count as 10 s.
        double elapsed = (double)ticks / tickRate;
        foreach (var peer in peers) peer.Shutdown();
        server.Shutdown();
        // A server-to-client WebSocket frame adds 2 bytes below 126 bytes of message, 4 below 64 KiB.
        double wire = clientBytes + clientMessages * 4.0;
        // Three 4-byte floats from every other client each tick: 32 clients give 31 * 12 * 30 =
        // 11160 bytes per second.
        double payload = (clients - 1) * 12.0 * tickRate;
        return new Result(ticks, serverSeconds * 1e6 / ticks, wire / clients / elapsed, clientBytes / (double)clients / elapsed, payload,
            threadBytes / (double)messages, processBytes / (double)messages);
    }

    /// <summary>Runs <paramref name="ticks"/> ticks in real time: each client moves, every peer polls, and the server's share is timed.</summary>
    static void Run(NetworkManager server, NetworkManager[] peers, Mover[] movers, uint tickRate, int ticks, out double serverSeconds)
    {
        double interval = 1.0 / tickRate;
        long serverTicks = 0;
        var clock = Stopwatch.StartNew();
        double next = clock.Elapsed.TotalSeconds;
        for (int tick = 0; tick < ticks; tick++)
        {
            // The tick is part of the value, so it differs from the previous tick's: client 2 at
            // tick 5 writes (5, 2, 2.5).
            for (int i = 0; i < movers.Length; i++) movers[i].Position.Value = new Vector3(tick, i, tick * 0.5f);
            foreach (var peer in peers) peer.Poll(interval);
            long start = Stopwatch.GetTimestamp();
            server.Poll(interval);
            serverTicks += Stopwatch.GetTimestamp() - start;
            // The deadline advances from the previous deadline, not from now, so one late tick
            // shortens the next wait instead of shifting the whole schedule.
            next += interval;
            // Between ticks every peer keeps draining what arrives, as a frame loop would.
            while (clock.Elapsed.TotalSeconds < next)
            {
                foreach (var peer in peers) peer.Poll(0);
                start = Stopwatch.GetTimestamp();
                server.Poll(0);
                serverTicks += Stopwatch.GetTimestamp() - start;
                Thread.Sleep(1);
            }
        }
        serverSeconds = (double)serverTicks / Stopwatch.Frequency;
    }
}
