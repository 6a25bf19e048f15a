/*
 * Drives a server over loopback with a raw WebSocket peer that sends frames a proper client would
 * not, and checks that the damage stops at that peer. Each test builds its own NetSession,
 * connects the peer, steps the loop until the server has accepted it, and only then sends. Where
 * others could suffer, a normal client joins first as a bystander and is checked afterwards.
 * StepUntil or Settle runs between sending and asserting, because the server needs frames to act
 * on what arrived.
 */
using System.Net.WebSockets;

namespace Engine.Net.Tests;

public class HostilePeerTests
{
    /// <summary>What a hostile peer sends, given its own object's id and the id of an object another client owns.</summary>
    public delegate byte[] Frame(ulong ownObject, ulong othersObject);

    /// <summary>
    /// Slots follow the order of the RegisterVariable calls in Probe's constructor: OwnerList is
    /// registered fifth, so its slot is 4. Reordering those calls without changing these numbers
    /// would aim the frames at other variables.
    /// </summary>
    const int ServerValue = 0, OwnerValue = 1, OwnerList = 4;

    /// <summary>
    /// The closing rows carry bytes that do not parse, or record types and slots the server does
    /// not take from a client; the ignored rows are well formed but name something missing or not
    /// permitted. The last row is in the second group because its record length is honest: the
    /// payload has presence byte 1 and a count of 0xFFFFFFFF with one unit behind it, and Probe's
    /// own handler reads that count. A value must fit its type exactly: a Vector3 takes 12 bytes,
    /// so both 4 and 13 close the peer.
    /// </summary>
    public static TheoryData<string, Frame, bool> Frames => new()
    {
        // case, bytes, whether the server closes the peer (otherwise it ignores the message with a log line)
        { "an empty message", (_, _) => [], true },
        { "a record header cut short", (_, _) => [(byte)MessageType.ServerRpc, 1, 0], true },
        { "a record length past the end", (_, _) => [(byte)MessageType.ServerRpc, 0xFF, 0xFF, 0xFF, 0xFF, 1], true },
        { "a call body cut short", (own, _) => RawPeer.Record(MessageType.ServerRpc, w => w.WriteUInt32((uint)own)), true },
        { "an unknown record type", (_, _) => RawPeer.Record((MessageType)0x7F, _ => { }), true },
        { "a forged owner change", (_, other) => RawPeer.Record(MessageType.Owner, w => { w.WriteUInt64(other); w.WriteUInt64(9); }), true },
        { "a forged spawn", (_, _) => RawPeer.Record(MessageType.Create, w => w.WriteUInt64(77)), true },
        { "a forged approval", (_, _) => RawPeer.Record(MessageType.Approved, w => { w.WriteUInt64(0); w.WriteUInt32(30); w.WriteDouble(0); }), true },
        { "a change of a behaviour that does not exist", (own, _) => RawPeer.Change(own, 5 * NetBehaviour.MaxVariables, w => w.WriteInt32(1)), true },
        { "a change of a variable that does not exist", (own, _) => RawPeer.Change(own, 40, w => w.WriteInt32(1)), true },
        { "a change whose length is past the end", (own, _) => RawPeer.Record(MessageType.VarDelta, w => { w.WriteVarUInt(own); w.WriteVarUInt(OwnerValue); w.WriteVarUInt(1000); }), true },
        { "a number running past 64 bits", (_, _) => RawPeer.Record(MessageType.VarDelta, w => w.WriteBytes([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01])), true },
        { "a value too short for its type", (own, _) => RawPeer.Change(own, OwnerValue, w => w.WriteSingle(1)), true },
        { "a value too long for its type", (own, _) => RawPeer.Change(own, OwnerValue, w => { w.WriteVector3(Vector3.one); w.WriteByte(0); }), true },
        { "a list removal past the end", (own, _) => RawPeer.Change(own, OwnerList, w => { w.WriteByte((byte)NetListEventType.RemoveAt); w.WriteVarUInt(5); }), true },
        { "an unknown list operation", (own, _) => RawPeer.Change(own, OwnerList, w => w.WriteByte(0xEE)), true },
        { "a fixed text over 29 bytes", (own, _) => RawPeer.Change(own, OwnerList, w => { w.WriteByte((byte)NetListEventType.Add); w.WriteByte(200); w.WriteBytes(new byte[200]); }), true },
        { "a fixed text that is not UTF-8", (own, _) => RawPeer.Change(own, OwnerList, w => { w.WriteByte((byte)NetListEventType.Add); w.WriteByte(2); w.WriteBytes([0xC3, 0x28]); }), true },
        { "a change of a server-write variable", (own, _) => RawPeer.Change(own, ServerValue, w => w.WriteInt32(66)), false },
        { "a change of another client's owner-write variable", (_, other) => RawPeer.Change(other, OwnerValue, w => w.WriteVector3(Vector3.one)), false },
        { "a change of an object that does not exist", (_, _) => RawPeer.Change(999, OwnerValue, w => w.WriteVector3(Vector3.one)), false },
        { "a call on an object that does not exist", (_, _) => RawPeer.Call(999, 0, Probe.ServerCall, Probe.Payload("x")), false },
        { "a call to an id nothing registered", (own, _) => RawPeer.Call(own, 0, 7, []), false },
        { "a call whose text claims 2^32-1 units", (own, _) => RawPeer.Call(own, 0, Probe.ServerCall, [1, 0xFF, 0xFF, 0xFF, 0xFF, 0x41, 0x00]), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_malformed_or_forbidden_frame_leaves_the_server_running_and_the_others_connected(string what, Frame frame, bool closes)
    {
        using var session = new NetSession();
        var bystander = session.Join();
        // The constructor blocks until the WebSocket handshake is done, with no frame stepped
        // meanwhile; being listed as a client comes later, during the wait below.
        using var peer = new RawPeer(session.Server.ListeningPort);
        // Both sides are awaited: ClientId is read from the approval record the peer received, the
        // count from the server, and either may show first.
        session.StepUntil(() => peer.ClientId is not null && session.Server.ConnectedClientsIds.Count == 2, "the raw peer is accepted");
        ulong peerId = peer.ClientId!.Value;
        // The raw peer owns this object, so a bad value for an owner-write variable is not turned
        // away for lack of ownership and the value itself is tested.
        var own = session.SpawnProbe(owner: peerId);
        var others = session.SpawnProbe(owner: bystander.LocalClientId);
        var bystanderCopy = session.WaitForCopy(bystander, others);
        // The raw peer keeps no copies to wait for, so a fixed time lets the spawns go out before
        // it names these objects.
        session.Settle(50);
        // Captured after the setup, so a warning logged while connecting or spawning cannot
        // satisfy the check below.
        using var log = Log.Capture();

        peer.Send(frame(own.NetObject!.NetworkObjectId, others.NetObject!.NetworkObjectId));
        // A close can be waited for, but an ignored frame gives no signal, so that case just steps
        // for 150 ms.
        if (closes) session.StepUntil(() => peer.Closed, $"the server closes the peer after {what}");
        else session.Settle(150);

        Assert.True(session.Server.IsListening);
        Assert.True(bystander.IsConnectedClient);
        Assert.Equal(closes, !session.Server.ConnectedClientsIds.Contains(peerId));
        Assert.Equal(closes, peer.Closed);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning);
        // Catches the server-write row, which would leave 66 here; the next two checks catch a
        // stray Vector3.one on the server and on the bystander.
        Assert.Equal(0, own.ServerValue.Value);
        Assert.Equal(Vector3.zero, others.OwnerValue.Value);
        Assert.Equal(Vector3.zero, bystanderCopy.OwnerValue.Value);
        // The server still serves the others: a change still reaches the bystander.
        others.ServerValue.Value = 3;
        session.StepUntil(() => bystanderCopy.ServerValue.Value == 3, "the bystander still gets changes");
    }

    [Theory]
    [InlineData("a text message")]
    [InlineData("a message over the size limit")]
    public void Frames_the_transport_refuses_close_that_peer_only(string what)
    {
        using var session = new NetSession();
        var bystander = session.Join();
        using var peer = new RawPeer(session.Server.ListeningPort);
        session.StepUntil(() => session.Server.ConnectedClientsIds.Count == 2, "the raw peer is accepted");

        // One byte over the limit is the smallest message that must be refused.
        if (what == "a text message") peer.Send("hello"u8.ToArray(), WebSocketMessageType.Text);
        else peer.Send(new byte[WireLimits.MaxMessageBytes + 1]);
        // The peer's receive task and the server's client list change independently, so both must
        // be seen before the test goes on.
        session.StepUntil(() => peer.Closed && session.Server.ConnectedClientsIds.Count == 1, "the peer is closed");

        Assert.True(bystander.IsConnectedClient);
    }

    [Fact]
    public void The_server_names_a_calls_sender_from_its_connection()
    {
        using var session = new NetSession();
        using var peer = new RawPeer(session.Server.ListeningPort);
        session.StepUntil(() => peer.ClientId is not null, "the raw peer is accepted");
        var probe = session.SpawnProbe();
        session.Settle(50);

        // A call record holds an object id, a behaviour, a call id and a payload, but no sender,
        // so the id that the handler gets cannot have been read from a field of the frame.
        peer.Send(RawPeer.Call(probe.NetObject!.NetworkObjectId, 0, Probe.ServerCall, Probe.Payload("me")));
        session.StepUntil(() => probe.Heard.Count == 1, "the call arrives");

        Assert.Equal([$"server {peer.ClientId} me"], probe.Heard);
    }

    [Fact]
    public void A_peer_cannot_call_on_an_object_hidden_from_it()
    {
        using var session = new NetSession();
        using var peer = new RawPeer(session.Server.ListeningPort);
        session.StepUntil(() => peer.ClientId is not null, "the raw peer is accepted");
        var obj = SceneObject.Instantiate(session.Template).GetComponent<NetObject>()!;
        // Set before the spawn, so the object is hidden from the start and the peer is not sent
        // it.
        obj.CheckObjectVisibility = _ => false;
        session.Spawn(obj);
        using var log = Log.Capture();

        // The object id and call id are both real, which leaves visibility as the reason for the
        // refusal.
        peer.Send(RawPeer.Call(obj.NetworkObjectId, 0, Probe.ServerCall, Probe.Payload("peek")));
        session.Settle(150);

        Assert.Empty(obj.GetComponent<Probe>()!.Heard);
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("does not have"));
    }

    [Fact]
    public void A_peer_that_never_reads_is_closed_before_its_backlog_grows_without_bound()
    {
        using var session = new NetSession();
        var bystander = session.Join();
        // Without a receive loop Closed stays false and ClientId stays null, so this test can
        // judge only by the server's client list.
        using var peer = new RawPeer(session.Server.ListeningPort, reads: false);
        session.StepUntil(() => session.Server.ConnectedClientsIds.Count == 2, "the raw peer is accepted");
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(bystander, probe);
        // At two bytes a unit, plus the presence byte and the count, each call carries 200,005
        // bytes.
        var big = Probe.Payload(new string('x', 100_000));

        session.StepUntil(() =>
        {
            // The condition itself sends, so one more call is queued before each step. The
            // bystander joined first and has id 1, so only the raw peer, id 2, is flooded.
            probe.SendClientRpc(Probe.ClientCall, big, [2]);
            return session.Server.ConnectedClientsIds.Count == 1;
        }, "the server gives up on the peer", seconds: 20);

        Assert.True(bystander.IsConnectedClient);
        probe.ServerValue.Value = 8;
        session.StepUntil(() => copy.ServerValue.Value == 8, "the bystander still gets changes");
    }
}
