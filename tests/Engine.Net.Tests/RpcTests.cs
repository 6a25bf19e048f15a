/*
 * Checks who hears a remote call, in what order and with what bytes. The tests send through a
 * Probe on the server or through a client's copy of it, step the session, then compare the Heard
 * lists. Client ids follow the order of joining, starting at 1, while 0 is the host's own client.
 * A test waits for the client's copy before relying on it, since a copy exists only once the spawn
 * has arrived.
 */
namespace Engine.Net.Tests;

public class RpcTests
{
    [Fact]
    public void A_server_call_runs_on_the_server_with_the_senders_id()
    {
        using var session = new NetSession();
        session.Join();
        var second = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(second, probe);

        copy.SendServerRpc(Probe.ServerCall, Probe.Payload("Hit/3/"));
        session.StepUntil(() => probe.Heard.Count == 1, "the server hears the call");

        // The second client to join sent the call, hence id 2.
        Assert.Equal(["server 2 Hit/3/"], probe.Heard);
        Assert.Empty(copy.Heard);
    }

    /// <summary>
    /// Null and an empty array both mean every client. In [2, 2, 9] the repeated 2 is delivered
    /// once and the unknown 9 is skipped.
    /// </summary>
    public static TheoryData<bool, string, ulong[]?, string[]> ClientCalls => new()
    {
        // host?, kind, targets, who hears it (h = the host's own client 0, then client ids)
        { false, "client", null, ["1", "2"] },
        { false, "client", [], ["1", "2"] },
        { false, "client", [2], ["2"] },
        { false, "client", [2, 2, 9], ["2"] },
        { true, "client", null, ["h", "1", "2"] },
        { true, "client", [0], ["h"] },
        { true, "peer", null, ["1", "2"] },
        { false, "peer", null, ["1", "2"] },
    };

    [Theory]
    [MemberData(nameof(ClientCalls))]
    public void Client_calls_reach_their_targets_only(bool host, string kind, ulong[]? targets, string[] expected)
    {
        using var session = new NetSession(host);
        // The joins run in array order, so copies[i] below belongs to client i + 1.
        var clients = new[] { session.Join(), session.Join() };
        var probe = session.SpawnProbe();
        // ToArray makes the waits happen here, before the send; a lazy query would put them off
        // until the copies are first used.
        var copies = clients.Select(c => session.WaitForCopy(c, probe)).ToArray();
        var payload = Probe.Payload("x");

        if (kind == "client") probe.SendClientRpc(Probe.ClientCall, payload, targets);
        else probe.SendNonServerRpc(Probe.PeerCall, payload);
        // Silence has no signal to wait for, so a fixed time gives a misdirected call the chance
        // to show up.
        session.Settle(150);

        var heard = new List<string>();
        if (probe.Heard.Count > 0) heard.Add("h");
        for (int i = 0; i < copies.Length; i++)
            if (copies[i].Heard.Count > 0) heard.Add($"{i + 1}");
        Assert.Equal(expected, heard);
        // Comparing with a single entry also proves that a duplicated target did not run the
        // handler twice.
        Assert.All(copies.Where(c => c.Heard.Count > 0), c => Assert.Equal([$"{kind} x"], c.Heard));
    }

    [Fact]
    public void On_a_host_its_own_client_hears_a_client_call_one_frame_later()
    {
        using var session = new NetSession(host: true);
        var probe = session.SpawnProbe();

        probe.SendClientRpc(Probe.ClientCall, Probe.Payload("later"));
        // The host does not run its own handler inside the send; the call waits for the next step.
        Assert.Empty(probe.Heard);
        session.Host.Step();

        Assert.Equal(["client later"], probe.Heard);
    }

    [Fact]
    public void A_call_to_an_id_nothing_registered_is_logged_and_dropped()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);
        using var log = Log.Capture();

        copy.SendServerRpc(12345, Probe.Payload("?"));
        // Sent second on the same connection, so its arrival shows that the unregistered call was
        // already dealt with.
        copy.SendServerRpc(Probe.ServerCall, Probe.Payload("after"));
        session.StepUntil(() => probe.Heard.Count == 1, "the registered call still arrives");

        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("has no call 12345"));
        Assert.True(client.IsConnectedClient);
    }

    [Fact]
    public void Calls_are_dropped_while_not_listening()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);
        // Stopped before the log is captured, so its own shutdown messages cannot break the check
        // that nothing was logged.
        session.Server.Shutdown();
        using var log = Log.Capture();

        probe.SendClientRpc(Probe.ClientCall, Probe.Payload("nobody"));

        Assert.Empty(log.Entries);
        Assert.Empty(probe.Heard);
    }

    [Theory]
    [InlineData("Hi", new byte[] { 0x01, 0x02, 0x00, 0x00, 0x00, 0x48, 0x00, 0x69, 0x00 })]
    [InlineData("", new byte[] { 0x01, 0x00, 0x00, 0x00, 0x00 })]
    [InlineData(null, new byte[] { 0x00 })]
    [InlineData("é", new byte[] { 0x01, 0x01, 0x00, 0x00, 0x00, 0xE9, 0x00 })]
    public void Call_text_is_a_presence_byte_a_unit_count_and_UTF16LE_units(string? text, byte[] bytes)
    {
        // The count is in UTF-16 units, little-endian: "Hi" gives 01, then 02 00 00 00, then 48 00
        // 69 00. Null is the lone byte 00, whereas an empty text still has its presence byte and a
        // zero count.
        Assert.Equal(bytes, Probe.Payload(text));
        var reader = new NetReader(bytes);
        Assert.Equal(text, reader.ReadNullableUtf16());
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void A_call_sent_right_after_a_spawn_arrives_after_it_and_one_before_a_despawn_before_it()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        // No frame is stepped between spawn and call, so the client cannot have its copy yet when
        // the call is sent.
        probe.SendClientRpc(Probe.ClientCall, Probe.Payload("first"));
        var copy = session.WaitForCopy(client, probe);
        session.StepUntil(() => copy.Heard.Count == 1, "the call after the spawn");

        probe.SendClientRpc(Probe.ClientCall, Probe.Payload("last"));
        probe.NetObject!.Despawn();
        session.StepUntil(() => copy.IsDestroyed, "the despawn");

        // The list remains readable after the copy is destroyed, and shows that the last call ran
        // before the despawn.
        Assert.Equal(["client first", "client last"], copy.Heard);
    }
}
