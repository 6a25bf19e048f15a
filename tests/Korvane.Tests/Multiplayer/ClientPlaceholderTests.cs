using Engine;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class ClientPlaceholderTests : IDisposable
{
    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void A_clients_placeholder_goes_once_its_client_starts_and_spawns_nothing()
    {
        var server = match.Serve();
        var arena = match.NewInteractable();
        var spot = match.Runtime.Child(arena.gameObject, "Spot");
        var placeholder = spot.AddComponent<NetworkObjectPlaceholder>();
        placeholder.prefabId = 0;
        KorvaneMonoChild.GetMonoChild(spot, false).Activate(arena, immediateActivate: true);
        match.Steps(2);
        Assert.False(placeholder.gameObject.IsDestroyed);

        KorvaneNetworkManager.StartClient(arena);
        match.StepUntil(() => placeholder.gameObject.IsDestroyed, "the placeholder goes");

        Assert.DoesNotContain(server.SpawnedObjects.Values, o => o.OwnerClientId == 0);
    }
}
