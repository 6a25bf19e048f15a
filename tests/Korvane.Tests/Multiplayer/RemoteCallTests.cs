/*
 * Runs a host with one guest and checks that remote calls and connection events reach the host's
 * scripts with the right sender and in the right order. HostWithGuest starts each test from the
 * same state: the host is client 0, the guest is client 1, and both players have spawned. The
 * tests then act through the guest's copy or the host's own player, step until an expected line or
 * error appears, and compare Runtime.Printed, which grows through the whole test.
 */
using Engine.Net;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class RemoteCallTests : IDisposable
{
    /// <summary>
    /// Hit prints a missing third argument as nil. The global secret holds text and not a function,
    /// so a call that names it must run nothing.
    /// </summary>
    const string PlayerScript = """
        function OnNetworkSpawn() print("spawned " .. self.Network.OwnerClientID) end
        function Hit(sender, amount, extra) print("hit from " .. sender .. " by " .. amount .. " " .. tostring(extra)) end
        function Show(text) print("show " .. text) end
        secret = "no"
        """;

    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    const string RulesScript = """
        function NetworkStart() print("network start") end
        function OnClientConnect(id) print("connect " .. id) end
        function OnClientDisconnect(id) print("disconnect " .. id) end
        """;

    (Interactable Arena, NetworkManager Guest, NetObject GuestCopy) HostWithGuest()
    {
        var arena = match.NewInteractable(playerScript: PlayerScript, rulesScript: RulesScript);
        KorvaneNetworkManager.StartHost(arena);
        var guest = match.Join();
        match.StepUntil(() => guest.SpawnedObjects.Values.Any(o => o.IsPlayerObject && o.IsOwner), "the guest has its player");
        // The guest can see its player before the host's script has run its spawn handler. Without
        // this second wait, "spawned 1" could land after a test has counted the printed lines.
        match.StepUntil(() => match.Runtime.Printed.Contains("spawned 1"), "the guest's player spawned on the host");
        return (arena, guest, guest.SpawnedObjects.Values.First(o => o.IsPlayerObject && o.IsOwner));
    }

    /// <summary>
    /// A null result means that the call prints nothing; the test then expects only the marker
    /// line.
    /// </summary>
    public static TheoryData<object?[], string?> ServerCalls => new()
    {
        // The sender's id comes from its connection: what the sender packs cannot take its place.
        { ["Hit", 3.0], "hit from 1 by 3.0 nil" },
        { ["Hit", 99.0, "x"], "hit from 1 by 99.0 x" },
        // Only functions the object's own script defines are reachable, never the shared globals.
        { ["print", "reached"], null },
        { ["secret"], null },
    };

    [Theory]
    [MemberData(nameof(ServerCalls))]
    public void A_server_call_runs_the_named_function_of_the_objects_scripts_with_the_real_sender_first(object?[] args, string? printed)
    {
        var (_, _, guestCopy) = HostWithGuest();
        // Start-up has already printed lines, so only those after this count are compared.
        int before = match.Runtime.Printed.Length;

        var behaviour = guestCopy.GetComponent<KorvaneNetworkBehaviour>()!;
        // Called on the guest's copy, but the function runs on the host, which takes the sender's
        // id 1 from the connection and puts it before the packed arguments.
        behaviour.RunServerCall(args);
        // Calls arrive in order, so once this one has run, the call before it has had its turn.
        behaviour.RunServerCall(["Hit", 1.0]);
        const string marker = "hit from 1 by 1.0 nil";
        match.StepUntil(() => match.Runtime.Printed.Contains(marker), "the calls arrive");

        Assert.Equal(printed is null ? [marker] : [printed, marker], match.Runtime.Printed.Skip(before));
    }

    [Fact]
    public void A_hosts_client_call_reaches_its_own_scripts_a_frame_later()
    {
        var (arena, _, _) = HostWithGuest();
        var hostPlayer = match.Manager.SpawnedObjects.Values.First(o => o.IsPlayerObject && o.OwnerClientId == 0);
        var handle = hostPlayer.GetComponent<KorvaneMonoChild>()!.KorvaneObject!;

        handle.Network!.ClientRpc("Show", "hello");
        // No step has run since the call, so this shows that the host does not run its own client
        // call inline.
        Assert.DoesNotContain("show hello", match.Runtime.Printed);
        match.StepUntil(() => match.Runtime.Printed.Contains("show hello"), "the host's own client runs the call");

        Assert.Contains("spawned 0", match.Runtime.Printed);
        Assert.Same(arena, handle.Interactable);
    }

    [Fact]
    public void Scripts_hear_the_start_each_connection_and_each_spawn_in_order_and_a_leave_despawns_the_player()
    {
        var (_, guest, _) = HostWithGuest();

        guest.Shutdown();
        match.StepUntil(() => match.Runtime.Printed.Contains("disconnect 1"), "the host hears the leave");

        // The whole output is compared, so an extra or repeated event fails as well. The host
        // connects as client 0 and spawns its own player before the guest does.
        Assert.Equal(["network start", "connect 0", "spawned 0", "connect 1", "spawned 1", "disconnect 1"], match.Runtime.Printed);
        Assert.DoesNotContain(match.Manager.SpawnedObjects.Values, o => o.OwnerClientId == 1);
        // The backend hears one join, for the host, then an info call for each player and a leave
        // for the guest.
        Assert.Equal(["join  0", "info  0", "info  1", "leave  1"], match.Backend.Calls);
    }

    [Fact]
    public void A_call_without_a_function_name_is_logged_and_runs_nothing()
    {
        var (_, _, guestCopy) = HostWithGuest();
        int before = match.Runtime.Printed.Length;
        using var capture = Engine.Log.Capture();

        guestCopy.GetComponent<KorvaneNetworkBehaviour>()!.RunServerCall([]);
        // With no function name there is no line to wait for, so the error itself signals that the
        // call has arrived.
        match.StepUntil(() => capture.At(Engine.LogLevel.Error).Any(), "the call arrives");

        Assert.Equal(["Could not get the name of the function"], capture.At(Engine.LogLevel.Error).Select(e => e.Message));
        Assert.Equal(before, match.Runtime.Printed.Length);
    }
}
