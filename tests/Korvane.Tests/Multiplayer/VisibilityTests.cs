using Engine;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class VisibilityTests : IDisposable
{
    const string TokenScript = """
        function Visible(...) self.Network:SetVisibleClients(...) end
        function Hidden(...) self.Network:SetNotVisibleClients(...) end
        function Distance(d) self.Network:SetVisibilityDistance(d) end
        function Observe(id) self.Network:SetObservedClientId(id) end
        function Ping(n) self.Network:ClientRpc("Pong", n) end
        function Pong(n) print(peer .. " pong " .. n) end
        """;

    ScriptedMatch? match;
    int pings;

    public void Dispose() => match?.Dispose();

    /// <summary>Two clients, each token authored with <paramref name="distance"/> (0: no limit), checked at every tick.</summary>
    ScriptedMatch Start(float distance) => match = new ScriptedMatch(TokenScript, () => [], behaviour =>
    {
        behaviour.visibilityDistance = distance;
        behaviour.constantlyCheckDistance = true;
    }).WithTwoClients();

    /// <summary>
    /// Two ticks for the per-tick checks, then a call through each token: a client hears one of them (every case
    /// leaves it at least one token) after anything the server sent it before.
    /// </summary>
    void Barrier()
    {
        var match = this.match!;
        uint tick = match.Match.Manager.CurrentTick;
        match.Match.StepUntil(() => match.Match.Manager.CurrentTick >= tick + 2, "two ticks pass");
        int one = ++pings, two = ++pings;
        match.Call("S", 1, "Ping", (long)one);
        match.Call("S", 2, "Ping", (long)two);
        bool Heard(string peer) => match.Printed.Contains($"{peer} pong {one}.0") || match.Printed.Contains($"{peer} pong {two}.0");
        match.Match.StepUntil(() => Heard("A") && Heard("B"), "both clients hear a ping");
    }

    bool Sees(string peer) => match!.PeerOf(peer).SpawnedObjects.Values.Any(o => o.OwnerClientId == 1);

    public static TheoryData<float, (ulong Token, string Function, object[] Args)[], float, bool, bool> Cases => new()
    {
        // The client lists: an empty allowed list hides the object from every client; the lists are replaced, not added to.
        { 0f, [(1, "Visible", [])], 0f, false, false },
        { 0f, [(1, "Hidden", [2L])], 0f, true, false },
        { 0f, [(1, "Visible", [2L])], 0f, false, true },
        { 0f, [(1, "Hidden", [2L]), (1, "Visible", [2L])], 0f, false, false },
        { 0f, [(1, "Hidden", [2L]), (1, "Hidden", [1L])], 0f, false, true },
        { 0f, [(1, "Visible", []), (1, "Visible", [1L, 2L])], 0f, true, true },
        // The distance: within 10 + 5 of the client's player; a client's own player is always in its view.
        { 10f, [], 14.9f, true, true },
        { 10f, [], 15.1f, true, false },
        { 10f, [(1, "Distance", [-3.0]), (2, "Distance", [-3.0])], 100f, true, true },
        // Client 2 follows client 1's view, in which client 1's own player always is.
        { 10f, [(2, "Observe", [1L])], 100f, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_server_shows_an_object_to_the_clients_its_lists_and_distance_allow(
        float authoredDistance, (ulong Token, string Function, object[] Args)[] steps, float playerTwoAt, bool aSees, bool bSees)
    {
        var match = Start(authoredDistance);

        match.Token("S", 2).transform.position = new Vector3(playerTwoAt, 0, 0);
        foreach (var (token, function, args) in steps) match.Call("S", token, function, args);
        Barrier();

        Assert.Equal((aSees, bSees), (Sees("A"), Sees("B")));
    }

    [Fact]
    public void A_client_that_moves_out_of_range_loses_its_copy_at_a_tick_while_the_server_keeps_the_object()
    {
        var match = Start(10f);
        var copy = match.Token("B", 1);

        match.Token("S", 2).transform.position = new Vector3(40, 0, 0);
        Barrier();
        match.Match.Steps(1);

        Assert.False(Sees("B"));
        Assert.True(copy.IsDestroyed);
        Assert.True(match.Token("S", 1).IsSpawned);
    }

    [Fact]
    public void A_client_that_followed_one_who_left_sees_by_its_own_view_again()
    {
        var match = Start(10f);
        match.Token("S", 2).transform.position = new Vector3(100, 0, 0);
        match.Call("S", 2, "Observe", 1L);
        Barrier();
        bool SeesOwn() => match.B.SpawnedObjects.Values.Any(o => o.OwnerClientId == 2);
        // Judged by client A's player, far away, client B's own player is out of its view.
        Assert.False(SeesOwn());

        match.A.Shutdown();
        match.Match.StepUntil(SeesOwn, "client B sees its own player again");
    }
}
