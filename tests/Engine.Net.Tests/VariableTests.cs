/*
 * Exercises replicated variables and lists between a server or host and joined clients: who may
 * write, who may read, what each peer hears, and how oversized data is treated. Tests spawn a
 * probe object, wait for its copy on each client, write on one peer and step the session until the
 * others catch up. The probe's Heard log records change events as text, so order and duplicates
 * can be compared exactly. Where nothing should happen, a test settles for a while first and then
 * checks that state is unchanged.
 */
namespace Engine.Net.Tests;

public class VariableTests
{
    [Fact]
    public void A_server_write_reaches_every_client_with_previous_and_new_and_the_writer_hears_it_too()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var probe = session.SpawnProbe();
        var copies = new[] { session.WaitForCopy(first, probe), session.WaitForCopy(second, probe) };

        probe.ServerValue.Value = 5;
        probe.ServerValue.Value = 5; // equal: nothing more
        session.StepUntil(() => copies.All(c => c.ServerValue.Value == 5), "both clients have the value");
        // Both copies already hold 5, so the extra time is there for a second, unwanted event to
        // turn up before the logs are compared.
        session.Settle(100);

        Assert.Equal(["value 0->5"], probe.Heard);
        foreach (var copy in copies) Assert.Equal(["value 0->5"], copy.Heard);
    }

    [Fact]
    public void An_owner_write_travels_owner_to_server_to_the_other_clients()
    {
        using var session = new NetSession();
        var owner = session.Join();
        var other = session.Join();
        // Clients are numbered in joining order here, so owner 1 is the first to join and 2 the
        // other.
        var probe = session.SpawnProbe(owner: 1);
        var ownerCopy = session.WaitForCopy(owner, probe);
        var otherCopy = session.WaitForCopy(other, probe);

        ownerCopy.OwnerValue.Value = new Vector3(1, 2, 3);
        ownerCopy.OwnerList.Add("hello");
        // The list is written after the vector, and its arrival at the far client is the signal;
        // the vector is then checked without a wait of its own.
        session.StepUntil(() => otherCopy.OwnerList.Count == 1, "the other client has the owner's list");

        Assert.Equal(new Vector3(1, 2, 3), probe.OwnerValue.Value);
        Assert.Equal(new Vector3(1, 2, 3), otherCopy.OwnerValue.Value);
        Assert.Equal("hello", otherCopy.OwnerList[0].Value);
        // The vector changed too, yet the log holds just the list event, once on each peer: the
        // writer, the server in between and the other client.
        Assert.Equal(["owner list Add 0 hello"], ownerCopy.Heard);
        Assert.Equal(["owner list Add 0 hello"], otherCopy.Heard);
        Assert.Equal(["owner list Add 0 hello"], probe.Heard);
    }

    /// <summary>
    /// Each text selects a branch of the switch in the test below; the last has no label of its own
    /// and is handled by default.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "server value on a client", "owner value on a non-owner", "owner value on the server of a client's object" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_peer_that_may_not_write_is_refused_where_it_writes_and_nothing_changes_anywhere(string which)
    {
        using var session = new NetSession();
        var owner = session.Join();
        var other = session.Join();
        var probe = session.SpawnProbe(owner: 1);
        var ownerCopy = session.WaitForCopy(owner, probe);
        var otherCopy = session.WaitForCopy(other, probe);
        using var log = Log.Capture();

        switch (which)
        {
            case "server value on a client": ownerCopy.ServerValue.Value = 9; break;
            case "owner value on a non-owner": otherCopy.OwnerValue.Value = Vector3.one; break;
            // Being the server gives no right to write here: client 1 owns the object, so the
            // server's write is refused like a stranger's.
            default: probe.OwnerValue.Value = Vector3.one; break;
        }
        session.Settle(100);

        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("may not change it"));
        // The writing peer is checked along with the others, so a refused write must not leave its
        // value behind locally either.
        foreach (var p in new[] { probe, ownerCopy, otherCopy })
        {
            Assert.Equal(0, p.ServerValue.Value);
            Assert.Equal(Vector3.zero, p.OwnerValue.Value);
        }
    }

    [Fact]
    public void Owner_read_data_goes_only_to_the_owner_and_follows_an_ownership_change()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var probe = session.SpawnProbe(owner: 1);
        probe.Secret.Value = 11;
        var firstCopy = session.WaitForCopy(first, probe);
        var secondCopy = session.WaitForCopy(second, probe);
        session.Settle(100);
        // The pair reads (owner, non-owner): client 1 has 11, while client 2 still has the default
        // 0 although it holds a copy of the object.
        Assert.Equal((11, 0), (firstCopy.Secret.Value, secondCopy.Secret.Value));

        probe.Secret.Value = 12;
        session.Settle(100);
        Assert.Equal((12, 0), (firstCopy.Secret.Value, secondCopy.Secret.Value));

        probe.NetObject!.ChangeOwnership(2);
        // No write happens between the ownership change and this wait, so the 12 has to be sent
        // because client 2 became the owner.
        session.StepUntil(() => secondCopy.Secret.Value == 12, "the new owner reads the owner-only value");
        probe.Secret.Value = 13;
        session.StepUntil(() => secondCopy.Secret.Value == 13, "the new owner gets changes");
        session.Settle(100);
        // The former owner keeps the last value it was entitled to: 12 is not wiped, and 13 does
        // not reach it.
        Assert.Equal(12, firstCopy.Secret.Value);
    }

    [Fact]
    public void List_operations_arrive_in_order_with_their_events_and_an_equal_set_raises_nothing()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);

        // Step by step the list is [1], [1, 2], [7, 1, 2], [7, 5, 2] and finally [7, 5]. That is
        // six calls but five events, because setting index 1 to 5 a second time changes nothing.
        probe.ServerList.Add(1);
        probe.ServerList.Add(2);
        probe.ServerList.Insert(0, 7);
        probe.ServerList[1] = 5;
        probe.ServerList[1] = 5;
        probe.ServerList.RemoveAt(2);
        session.StepUntil(() => copy.Heard.Count == 5, "five list events");
        Assert.Equal([7, 5], copy.ServerList);
        Assert.Equal(probe.Heard, copy.Heard);
        // The numbers are the index and the value concerned; for RemoveAt that is the value taken
        // out, 2 at index 2.
        Assert.Equal(["list Add 0 1", "list Add 1 2", "list Insert 0 7", "list Value 1 5", "list RemoveAt 2 2"], copy.Heard);

        probe.ServerList.Clear();
        session.StepUntil(() => copy.ServerList.Count == 0, "the list is cleared");
        Assert.Equal("list Clear 0 0", copy.Heard[^1]);
    }

    [Fact]
    public void On_a_host_the_server_write_is_heard_once_locally_and_reaches_the_remote_client()
    {
        using var session = new NetSession(host: true);
        var client = session.Join();
        // Spawned without naming an owner, so it belongs to the server, and on a host the local
        // peer counts as that owner.
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);
        Assert.True(probe.IsOwner);

        probe.ServerValue.Value = 3;
        probe.OwnerValue.Value = Vector3.up; // the host owns what the server owns
        // ServerValue was written first, so once the later OwnerValue is in, the test reads both.
        session.StepUntil(() => copy.OwnerValue.Value == Vector3.up, "the remote client has both values");

        // A host is server and client at once; one entry shows that the write is not announced a
        // second time for the client role.
        Assert.Equal(["value 0->3"], probe.Heard);
        Assert.Equal(3, copy.ServerValue.Value);
    }

    /// <summary>
    /// The last row has 15 characters of 2 bytes, 30 in all. Fourteen take 28 bytes, and the one
    /// byte left under the limit of 29 cannot hold half a character, so it stays unused.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("exactly twenty-nine bytes ok!", "exactly twenty-nine bytes ok!")]
    [InlineData("thirty bytes of text, one over", "thirty bytes of text, one ove")]
    [InlineData("ééééééééééééééé", "éééééééééééééé")] // 2-byte characters are never split
    public void A_fixed_text_keeps_at_most_29_UTF8_bytes_cut_between_characters(string text, string kept)
    {
        Assert.Equal(kept, new FixedText32(text).Value);
        // The uncut text goes to Write, so the limit is checked on the way through writer and
        // reader as well as in the constructor.
        var writer = new NetWriter();
        FixedText32.Write(writer, text);
        var reader = new NetReader(writer.Written);
        Assert.Equal(kept, FixedText32.Read(ref reader).Value);
    }

    [Fact]
    public void A_change_too_large_for_one_message_is_refused_with_an_error_and_the_client_stays_connected()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);
        using var log = Log.Capture();

        // There is no step between the additions, so they pile up as one pending change of 40,000
        // × 29 = 1,160,000 bytes of text alone. The server owns the probe, so the writes
        // themselves are allowed.
        for (int i = 0; i < 40_000; i++) probe.OwnerList.Add(new string('x', 29));
        session.Settle(100);
        probe.ServerValue.Value = 1;
        // The refused list change must not block what follows: a small write to another variable
        // still gets through on the same connection.
        session.StepUntil(() => copy.ServerValue.Value == 1, "later changes still arrive");

        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("larger than a peer accepts"));
        Assert.True(client.IsConnectedClient);
    }
}
