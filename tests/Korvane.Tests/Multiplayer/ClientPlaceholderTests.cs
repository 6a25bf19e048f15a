/*
 * Checks what becomes of a placeholder for a network object once the session of its interactable
 * starts. Placed puts an activated placeholder into the scene before any session, and each test
 * then starts a client or a host and steps the match. A client just drops the placeholder, a host
 * swaps it for one shared object, and one that was disabled meanwhile stays as it is.
 */
using Engine;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

/// <summary>Placeholders of the session manager's own interactable, placed before its session starts.</summary>
public sealed class ClientPlaceholderTests : IDisposable
{
    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    (Interactable Arena, NetworkObjectPlaceholder Placeholder) Placed()
    {
        var arena = match.NewInteractable();
        var spot = match.Runtime.Child(arena.gameObject, "Spot");
        var placeholder = spot.AddComponent<NetworkObjectPlaceholder>();
        placeholder.prefabId = 0;
        placeholder.networkObjName = "Shared";
        KorvaneMonoChild.GetMonoChild(spot, false).Activate(arena, immediateActivate: true);
        match.Steps(2);
        // Two frames without a session must leave it in place, still waiting.
        Assert.False(placeholder.gameObject.IsDestroyed);
        return (arena, placeholder);
    }

    [Fact]
    public void A_clients_placeholder_goes_once_its_client_starts_and_spawns_nothing()
    {
        // Has to come before StartClient, since Serve points the session manager at this server's
        // port.
        var server = match.Serve();
        var (arena, placeholder) = Placed();

        KorvaneNetworkManager.StartClient(arena);
        match.StepUntil(() => placeholder.gameObject.IsDestroyed, "the placeholder goes");

        Assert.DoesNotContain(server.SpawnedObjects.Values, o => o.OwnerClientId == 0);
    }

    [Fact]
    public void A_host_replaces_its_placeholder_once_through_the_server_step()
    {
        var (arena, placeholder) = Placed();

        KorvaneNetworkManager.StartHost(arena);
        match.StepUntil(() => placeholder.gameObject.IsDestroyed, "the placeholder goes");
        // Extra frames give a second replacement the chance to show up.
        match.Steps(3);

        // The host's own player, and one shared copy.
        Assert.Equal(["Player(Clone)", "Shared"], match.Manager.SpawnedObjects.Values.Select(o => o.name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_placeholder_disabled_while_it_waits_for_the_session_never_acts()
    {
        var (arena, placeholder) = Placed();
        // Switching it off ends the wait, and switching it on again does not take the wait up
        // anew.
        placeholder.enabled = false;
        placeholder.enabled = true;

        KorvaneNetworkManager.StartHost(arena);
        // A fixed number of frames, as there is no change to wait for.
        match.Steps(5);

        Assert.False(placeholder.gameObject.IsDestroyed);
        Assert.DoesNotContain(match.Manager.SpawnedObjects.Values, o => o.name == "Shared");
    }
}
