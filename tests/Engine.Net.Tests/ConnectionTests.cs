/*
 * Tests how a NetworkManager starts, connects, ticks and stops over loopback connections, and
 * which notices it raises in which order. NetSession supplies a running server, and Join gives a
 * client that is already connected. A test that has to hear the start, or change the settings
 * first, takes NewManager instead, subscribes, sets the address and then starts. StepUntil runs
 * the session until a condition holds, while Settle gives unwanted events time to show up.
 */
namespace Engine.Net.Tests;

public class ConnectionTests
{
    [Fact]
    public void Clients_get_ids_in_join_order_and_every_notice_on_both_sides()
    {
        using var session = new NetSession();
        var serverSaw = new List<string>();
        // Subscribed before the first Join, since the notices are raised while the clients
        // connect.
        session.Server.ClientConnected += id => serverSaw.Add($"connected {id}");

        var first = session.Join();
        var second = session.Join();

        // The server itself goes by id 0, so the first client to join gets 1.
        Assert.Equal([1UL, 2UL], session.Server.ConnectedClientsIds);
        Assert.Equal(["connected 1", "connected 2"], serverSaw);
        Assert.Equal((1UL, 2UL), (first.LocalClientId, second.LocalClientId));
        Assert.True(first.IsClient && !first.IsServer && !first.IsHost && first.IsListening);
        Assert.Equal(0UL, session.Server.LocalClientId);
    }

    [Fact]
    public void A_client_hears_started_then_connected_for_its_own_id()
    {
        using var session = new NetSession();
        var client = session.NewManager();
        var heard = new List<string>();
        client.ClientStarted += () => heard.Add("started");
        client.ClientConnected += id => heard.Add($"connected {id}");
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");

        // A true result only means the attempt has begun. The connected notice carries the id
        // given by the server, so it cannot come before the server has answered.
        Assert.True(client.StartClient());
        session.StepUntil(() => client.IsConnectedClient, "connected");

        Assert.Equal(["started", "connected 1"], heard);
        client.Shutdown();
    }

    [Fact]
    public void A_host_is_server_and_client_0_with_both_started_notices()
    {
        var heard = new List<string>();
        using var host = new Engine.Hosting.HeadlessHost();
        var manager = new NetworkManager();
        manager.ServerStarted += () => heard.Add("server started");
        manager.ClientStarted += () => heard.Add("client started");
        manager.ClientConnected += id => heard.Add($"connected {id}");
        manager.SetConnectionData("127.0.0.1", 0);

        Assert.True(manager.StartHost());

        // No step is run in between: a host is its own client, so all three notices have been
        // raised by the time StartHost returns.
        Assert.Equal(["server started", "client started", "connected 0"], heard);
        Assert.True(manager.IsHost && manager.IsConnectedClient);
        Assert.Equal([0UL], manager.ConnectedClientsIds);
        // Current points to the manager while it runs, and Shutdown sets it back to null.
        Assert.Same(manager, NetworkManager.Current);
        manager.Shutdown();
        Assert.Null(NetworkManager.Current);
    }

    [Fact]
    public void A_client_whose_server_goes_away_gets_disconnected_then_stopped()
    {
        using var session = new NetSession();
        var client = session.Join();
        var heard = new List<string>();
        client.ClientDisconnected += id => heard.Add($"disconnected {id}");
        client.ClientStopped += wasHost => heard.Add($"stopped {wasHost}");

        session.Server.Shutdown();
        session.StepUntil(() => !client.IsListening, "the client stops");

        // The client hears its own id, 1, and then False, because it was a plain client and not a
        // host.
        Assert.Equal(["disconnected 1", "stopped False"], heard);
    }

    [Fact]
    public void A_connect_to_a_port_nobody_listens_on_ends_in_the_stopped_notice()
    {
        using var session = new NetSession();
        var client = session.NewManager();
        int stopped = 0;
        client.ClientStopped += _ => stopped++;
        // The port is read before the shutdown, while the server still listens on it. A port that
        // has just been given up is very likely to have no listener.
        int port = session.Server.ListeningPort;
        session.Server.Shutdown();
        session.Settle(100);
        client.SetConnectionData("127.0.0.1", (ushort)port, "game");

        // The start succeeds even though nobody listens; the failure comes later, as the stopped
        // notice.
        Assert.True(client.StartClient());
        session.StepUntil(() => stopped == 1, "the failed connect is reported");
        Assert.False(client.IsListening);
    }

    [Fact]
    public void A_connect_that_never_completes_times_out_into_the_stopped_notice()
    {
        using var session = new NetSession();
        // A listener that accepts the TCP connection but never answers the WebSocket handshake.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Once started, the system completes TCP connections without any accept call, so the
        // connect gets past TCP and then waits for a handshake that never comes.
        silent.Start();
        var client = session.NewManager();
        // Set before the start and kept short, so the test waits about 300 ms for the attempt to
        // be given up.
        client.Config.ConnectTimeout = TimeSpan.FromMilliseconds(300);
        int stopped = 0;
        client.ClientStopped += _ => stopped++;
        client.SetConnectionData("127.0.0.1", (ushort)((System.Net.IPEndPoint)silent.LocalEndpoint).Port);

        client.StartClient();
        session.StepUntil(() => stopped == 1, "the connect times out");
    }

    [Fact]
    public void The_server_hears_a_leaving_client_and_keeps_the_others()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var left = new List<ulong>();
        session.Server.ClientDisconnected += left.Add;

        first.Shutdown();
        session.StepUntil(() => left.Count == 1, "the server hears the leave");

        Assert.Equal([1UL], left);
        // The remaining client keeps id 2; ids are not moved up when an earlier client leaves.
        Assert.Equal([2UL], session.Server.ConnectedClientsIds);
        Assert.True(second.IsConnectedClient);
    }

    /// <summary>
    /// These are the nearest values outside the range. The setter itself throws, so a bad rate is
    /// caught when assigned and not when the manager starts.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1001u)]
    public void A_tick_rate_outside_1_to_1000_is_refused(uint rate)
    {
        var config = new NetworkConfig();
        Assert.Throws<ArgumentOutOfRangeException>(() => config.TickRate = rate);
    }

    [Fact]
    public void Ticks_follow_the_tick_rate_and_the_client_learns_it_and_follows_the_server_time()
    {
        using var session = new NetSession(tickRate: 20);
        var client = session.Join();
        int ticks = 0;
        session.Server.Tick += () => ticks++;
        double joinedAt = session.Server.ServerTime;

        session.Host.Advance(1.0);

        // One second at 20 ticks a second gives 20, and one either way allows for where between
        // two ticks the second began.
        Assert.InRange(ticks, 19, 21);
        Assert.Equal(20u, client.Config.TickRate);
        // Once a second the server says its time; the client, which only hears it late, never runs ahead of it.
        session.StepUntil(() => client.ServerTime >= joinedAt + 1.0, "the client hears a later server time");
        // The 1e-9 only absorbs floating-point rounding.
        Assert.True(client.ServerTime <= session.Server.ServerTime + 1e-9, $"{client.ServerTime} runs ahead of {session.Server.ServerTime}");
    }

    [Fact]
    public void A_client_restarted_right_after_its_stop_is_not_stopped_by_the_old_connection_ending()
    {
        using var session = new NetSession();
        var client = session.Join();
        int stopped = 0;
        client.ClientStopped += _ => stopped++;

        // The stop is reported once for this call. The restart follows at once, with no step
        // between, so the old connection's end may be noticed while the new one is already under
        // way.
        client.Shutdown();
        Assert.True(client.StartClient());
        session.StepUntil(() => client.IsConnectedClient, "the client connects again");
        // Gives the old connection's end time to surface; if it were taken for the new one, the
        // count would reach 2 and the client would be disconnected.
        session.Settle(300);

        Assert.Equal(1, stopped);
        Assert.True(client.IsConnectedClient);
        // The restarted client counts as a new one: id 1 is not given out again.
        Assert.Equal(2UL, client.LocalClientId);
        client.Shutdown();
    }

    [Theory]
    [InlineData(false, new[] { "client last words" })]
    [InlineData(true, new string[0])]
    public void A_shutdown_sends_what_was_queued_before_it_closes_unless_told_to_discard_it(bool discard, string[] heard)
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        // The client needs its own copy of the object before the call is sent, or nothing there
        // could hear it.
        var copy = session.WaitForCopy(client, probe);

        // No step runs between this call and the shutdown, so the message is still queued and
        // discardQueue decides whether it goes out.
        probe.SendClientRpc(Probe.ClientCall, Probe.Payload("last words"));
        session.Server.Shutdown(discardQueue: discard);
        session.StepUntil(() => !client.IsListening, "the client stops");

        Assert.Equal(heard, copy.Heard);
    }

    [Fact]
    public void A_client_asked_to_connect_to_port_0_refuses_with_an_error()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var client = new NetworkManager();
        // For a listener port 0 means any free port, but it names nothing a client could connect
        // to. StartClient therefore returns false at once, unlike the connect to a silent port,
        // which starts and fails later.
        client.SetConnectionData("127.0.0.1", 0);
        // Capturing begins before the start, because the error is logged during that call.
        using var log = Log.Capture();

        Assert.False(client.StartClient());
        Assert.False(client.IsListening);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("port 0"));
    }
}
