/*
 * Times a remote call from a client to the server and the answering call back, and holds the Peers
 * helpers that the fan-out benchmark shares. Run spawns one Echo object on the server, waits for
 * the client's copy and calls through that copy. Both peers live on one thread, so nothing moves
 * unless they are polled, and each wait therefore has to poll both sides.
 */
using System.Diagnostics;
using Engine;
using Engine.Net;

namespace NetBench;

/// <summary>A client calls the server; the server answers with a client call to the sender; both peers are polled in a tight loop.</summary>
static class RoundTripBench
{
    /// <summary>
    /// Ids that tie a send to its registered handler; each must be the same in RegisterRpc and in
    /// the matching send.
    /// </summary>
    const uint Ask = 2780397588, Answer = 4225856590;

    static readonly byte[] payload = Payload("Hit/3.000/");

    /// <summary>The size of one call's message: record header, object, behaviour, call id and payload.</summary>
    public static int MessageSize => 1 + 4 + 8 + 2 + 4 + payload.Length;

    static byte[] Payload(string text)
    {
        var writer = new NetWriter();
        writer.WriteNullableUtf16(text);
        return writer.Written.ToArray();
    }

    sealed class Echo : NetBehaviour
    {
        /// <summary>
        /// One slot reused for every answer, so that naming the recipient allocates nothing per
        /// call.
        /// </summary>
        readonly ulong[] target = new ulong[1];
        public int Answers;

        public Echo()
        {
            // Runs on the server and sends the same bytes back to the caller alone, so both
            // directions carry an equal payload.
            RegisterRpc(Ask, (bytes, sender) =>
            {
                target[0] = sender;
                SendClientRpc(Answer, bytes, target);
            });
            RegisterRpc(Answer, (_, _) => Answers++);
        }
    }

    public static Timings Run(int roundTrips)
    {
        var template = SceneObject.CreateTemplate("echo");
        template.AddComponent<NetObject>().TemplateId = 1;
        template.AddComponent<Echo>();
        var server = Peers.Server(template);
        var client = Peers.Client(template, server);
        var original = SceneObject.Instantiate(template).GetComponent<NetObject>()!;
        server.Spawn(original, 0, false);
        Peers.PollUntil(() => client.SpawnedObjects.Count == 1, server, client);
        var echo = client.SpawnedObjects[original.NetworkObjectId].GetComponent<Echo>()!;
        var samples = new double[roundTrips];
        for (int i = -roundTrips / 10; i < roundTrips; i++)
        {
            int before = echo.Answers;
            long start = Stopwatch.GetTimestamp();
            echo.SendServerRpc(Ask, payload);
            client.Poll(0);
            // Spins without sleeping, so no scheduler delay enters the sample; it ends when the
            // Answer handler raises the count above the value noted before the send.
            while (echo.Answers == before)
            {
                server.Poll(0);
                client.Poll(0);
            }
            if (i >= 0) samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        client.Shutdown();
        server.Shutdown();
        return new Timings(samples, MessageSize);
    }
}

static class Peers
{
    public static NetworkManager Server(SceneObject template, uint tickRate = 30)
    {
        var server = New(template);
        server.Config.TickRate = tickRate;
        server.SetConnectionData("127.0.0.1", 0);
        if (!server.StartServer()) throw new InvalidOperationException("the server did not start");
        return server;
    }

    public static NetworkManager Client(SceneObject template, NetworkManager server)
    {
        var client = New(template);
        // The server listens on a port the system chose, so it must have started before a client
        // can be pointed at it.
        client.SetConnectionData("127.0.0.1", (ushort)server.ListeningPort);
        client.StartClient();
        PollUntil(() => client.IsConnectedClient, server, client);
        return client;
    }

    static NetworkManager New(SceneObject template)
    {
        var manager = new NetworkManager();
        // Server and clients register the same template under the same id, which is how a spawn on
        // one side can be matched on the other.
        manager.Config.PrefabLists.Add([new NetTemplate(1, template)]);
        return manager;
    }

    public static void PollUntil(Func<bool> condition, params NetworkManager[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Tested only while the condition is still false, so a condition that already holds
            // returns without a poll.
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("the peers did not get there in 10 s");
            foreach (var peer in peers) peer.Poll(0);
            Thread.Yield();
        }
    }
}
