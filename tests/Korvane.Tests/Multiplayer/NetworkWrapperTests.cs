/*
 * Runs one token script on a server and two clients and checks what scripts can do through their
 * network and transform wrappers: read ownership, switch transform sync, call across peers, change
 * owner and despawn. Peers are named S, A and B, and a token is picked by peer and owner id, 1 for
 * A and 2 for B. Printed lines start with the peer's name, so they show where a call ran. The
 * table tests first settle the match to clear earlier output, then capture the log, act, and
 * settle again to collect the new lines.
 */
using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Multiplayer;
using Korvane.Runtime;
using static Korvane.Tests.Multiplayer.ScriptedMatch;

namespace Korvane.Tests.Multiplayer;

public sealed class NetworkWrapperTests : IDisposable
{
    /// <summary>
    /// The tag is taken at spawn, so lines from the watcher keep the first owner's id even after
    /// ownership moves. Despawn and destroy print separate lines, which lets the tests tell an
    /// object that only left the network from one that is gone. Set, Hit, Show, Despawn and Gone
    /// are there to be called by name from tests or remote calls.
    /// </summary>
    const string TokenScript = """
        function OnNetworkSpawn()
          local tag = peer .. "/" .. self.Network.OwnerClientID
          self.Network:OnChangedNetworkVariableEvent("mark", function(p, c) print(tag .. " mark " .. tostring(p) .. " -> " .. tostring(c)) end)
        end
        function OnNetworkDespawn() print(peer .. " despawn " .. self.Network.OwnerClientID) end
        function OnDestroy() print(peer .. " destroy") end
        function Set(key, value) self.Network:SetNetworkVariable(key, value) end
        function Hit(sender, amount) print(peer .. " hit from " .. sender .. " by " .. tostring(amount)) end
        function Show(text) print(peer .. " show " .. text) end
        function Despawn(destroy) _env:Despawn(self, destroy) end
        function Gone(delay) _env:Destroy(self, delay) end
        """;

    /// <summary>
    /// The first lambda builds the variables, the second adds the NetTransform that the nt calls in
    /// the tables switch.
    /// </summary>
    readonly ScriptedMatch match = new ScriptedMatch(TokenScript, () => [Variable("mark", NetworkValueType.Number, new FloatVariable())],
        behaviour => behaviour.gameObject.AddComponent<NetTransform>()).WithTwoClients();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Each row names the peer, the owner of the token asked about, the script code and its result.
    /// Ids come back from the script as long, hence 1L although OwnerClientId is a ulong.
    /// </summary>
    public static TheoryData<string, ulong, string, object?> Properties => new()
    {
        { "A", 1, "return net.IsOwner", true },
        { "B", 1, "return net.IsOwner", false },
        { "S", 1, "return net.IsOwner", false },
        { "S", 1, "return net.IsOwnedByServer", false },
        { "B", 2, "return net.IsSpawned", true },
        { "B", 1, "return net.OwnerClientID", 1L },
        { "A", 2, "return net.NetworkObjectID", 2L },
        { "S", 1, "return net:IsValid(false)", true },
        { "A", 1, "nt:SyncPosition(false) nt:SyncScale(false) return nt:IsValid(false)", true },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Scripts_read_who_owns_a_copy_and_whether_it_is_spawned(string peer, ulong owner, string code, object? expected)
    {
        Assert.Equal(expected, match.Run(peer, owner, code));
    }

    [Fact]
    public void The_transform_switches_set_the_three_axes_of_each_part_together()
    {
        // The middle part is switched on while the others go off, so a switch that touched a
        // neighbouring part would show in the nine flags below.
        match.Run("S", 1, "nt:SyncPosition(false) nt:SyncAngles(true) nt:SyncScale(false)");

        var sync = match.Token("S", 1).GetComponent<NetTransform>()!;
        Assert.Equal((false, false, false, true, true, true, false, false, false),
            (sync.SyncPositionX, sync.SyncPositionY, sync.SyncPositionZ, sync.SyncRotAngleX, sync.SyncRotAngleY, sync.SyncRotAngleZ,
                sync.SyncScaleX, sync.SyncScaleY, sync.SyncScaleZ));
    }

    /// <summary>
    /// Numbers arrive as floats, so a 3 that is sent prints as 3.0. The last two target rows first
    /// narrow the call to client 2 and then clear that with nil or with no argument, after which
    /// both clients must print again.
    /// </summary>
    public static TheoryData<string, ulong, string, string[], string[]> Calls => new()
    {
        // The server learns the sender from its connection, whatever the caller packs or whose object it calls on.
        { "A", 1, "net:ServerRpc('Hit', 3)", ["S hit from 1 by 3.0"], [] },
        { "B", 1, "net:ServerRpc('Hit', 1, 'as client 1')", ["S hit from 2 by 1.0"], [] },
        { "S", 1, "net:ServerRpc('Hit', 5)", ["S hit from 0 by 5.0"], [] },
        // Client calls reach every client, or the ids given in any of the three forms.
        { "S", 1, "net:ClientRpc('Show', 'all')", ["A show all", "B show all"], [] },
        { "S", 1, "net:SetRpcTargets(2) net:ClientRpc('Show', 'two')", ["B show two"], [] },
        { "S", 1, "net:SetRpcTargets({2}) net:ClientRpc('Show', 'table')", ["B show table"], [] },
        { "S", 1, "net:SetRpcTargets(2) net:SetRpcTargets(nil) net:ClientRpc('Show', 'nil')", ["A show nil", "B show nil"], [] },
        { "S", 1, "net:SetRpcTargets(2) net:SetRpcTargets() net:ClientRpc('Show', 'none')", ["A show none", "B show none"], [] },
        // Ownership moves only on the server.
        { "A", 1, "net:ChangeOwnerShip(2)", [], ["Only server can change ownership!"] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Remote_calls_and_ownership_from_scripts(string peer, ulong owner, string code, string[] printed, string[] warnings)
    {
        // Takes the output left over from spawning, so the second Settle returns only what the
        // code under test caused.
        match.Settle([], barrierOwner: 2);
        using var capture = Log.Capture();

        match.Run(peer, owner, code);
        var lines = match.Settle(printed, barrierOwner: 2);

        // Both sides are sorted because the order in which different peers print is not part of
        // the contract.
        Assert.Equal(printed.Order(), lines.Order());
        Assert.Equal(warnings, capture.At(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_server_hands_an_object_to_another_client_which_then_owns_it()
    {
        // B's copy is fetched while client 1 still owns it, since tokens are looked up by owner;
        // the same copy must then change hands without being respawned.
        var onB = match.Token("B", 1);
        match.Run("S", 1, "net:ChangeOwnerShip(2)");
        match.Match.StepUntil(() => onB.OwnerClientId == 2, "client B hears it owns the object");

        // The server's own record is found through the network object id, which is the same on
        // every peer, and must agree with what B heard.
        Assert.Equal(2UL, match.Match.Manager.SpawnedObjects[onB.NetworkObjectId].OwnerClientId);
        Assert.True(onB.GetComponent<KorvaneMonoChild>()!.KorvaneObject!.Network!.IsOwner);
    }

    /// <summary>
    /// Lines for a token of client 1 that leaves the network: all three peers despawn, but only the
    /// clients destroy. Rows where the server's object goes too add "S destroy".
    /// </summary>
    static readonly string[] DespawnedEverywhere = ["S despawn 1", "A despawn 1", "B despawn 1", "A destroy", "B destroy"];

    /// <summary>
    /// The argument is the destroy flag for Despawn and the delay for Gone. An empty list of
    /// printed lines marks the refused row, and the assertions below rely on that.
    /// </summary>
    public static TheoryData<string, string, object, string[], bool, string[]> Despawns => new()
    {
        // Clients always drop their copy; a dedicated server keeps its object unless it is destroyed.
        { "S", "Despawn", false, DespawnedEverywhere, true, [] },
        { "S", "Despawn", true, [.. DespawnedEverywhere, "S destroy"], false, [] },
        { "S", "Gone", 0.0, [.. DespawnedEverywhere, "S destroy"], false, [] },
        { "S", "Gone", 0.25, [.. DespawnedEverywhere, "S destroy"], false, [] },
        // A client cannot take an object off the network.
        { "A", "Gone", 0.0, [], true, ["Only server can despawn network objects!"] },
    };

    [Theory]
    [MemberData(nameof(Despawns))]
    public void Despawning_a_network_object_from_a_script(string peer, string function, object argument, string[] printed, bool serverKeepsIt, string[] warnings)
    {
        // References are taken before the call because the objects cannot be looked up as spawned
        // tokens once they have left the network.
        var serverToken = match.Token("S", 1);
        var copies = new[] { match.Token("A", 1), match.Token("B", 1) };
        match.Settle([], barrierOwner: 2);
        using var capture = Log.Capture();

        match.Call(peer, 1, function, argument);
        var lines = match.Settle(printed, barrierOwner: 2);
        match.Match.Steps(1);

        Assert.Equal(printed.Order(), lines.Order());
        Assert.Equal(warnings, capture.At(LogLevel.Warning).Select(e => e.Message));
        Assert.Equal(serverKeepsIt, !serverToken.gameObject.IsDestroyed);
        Assert.Equal(printed.Length > 0, copies.All(copy => copy.gameObject.IsDestroyed));
        // Spawned and destroyed are separate states: in the first row the server's object survives
        // and yet is no longer spawned. Only the refused row, with nothing printed, leaves it
        // spawned.
        Assert.Equal(printed.Length == 0, serverToken.IsSpawned);
    }
}
