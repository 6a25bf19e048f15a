/*
 * Puts a placeholder under the server's interactable and checks that waking it spawns a networked
 * copy of the template whose prefabRefID equals its prefabId, with the placeholder's name and
 * transform, and then removes it. When no template matches, the placeholder must stay and log the
 * reason.
 */
using Engine;
using Engine.Net;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class PlaceholderTests : IDisposable
{
    /// <summary>
    /// Given to the token template as its prefabRefID; a placeholder finds the template only by the
    /// same number, so 9 in the refusal test matches nothing.
    /// </summary>
    const int TokenKey = 5;

    readonly ScriptedMatch match = new("", () => [], behaviour => KorvaneMonoChild.GetMonoChild(behaviour.gameObject, false).prefabRefID = TokenKey);

    public void Dispose() => match.Dispose();

    /// <summary>A placeholder under the interactable's root, woken through its tree.</summary>
    NetworkObjectPlaceholder Place(Interactable interactable, int prefabId)
    {
        var spot = match.Match.Runtime.Child(interactable.gameObject, "Spot");
        spot.transform.position = new Vector3(1, 2, 3);
        spot.transform.rotation = Quaternion.Euler(0, 30, 0);
        spot.transform.localScale = new Vector3(2, 2, 2);
        var placeholder = spot.AddComponent<NetworkObjectPlaceholder>();
        placeholder.prefabId = prefabId;
        placeholder.networkObjName = "Shared";
        // Comes last, since the placeholder must already have its transform, id and name when it
        // wakes and is replaced.
        KorvaneMonoChild.GetMonoChild(spot, false).Activate(interactable, immediateActivate: true);
        return placeholder;
    }

    [Fact]
    public void On_a_listening_server_the_placeholder_becomes_a_spawned_copy_in_its_place_and_clients_get_its_name()
    {
        match.Join("A");
        var placeholder = Place(match.Server, TokenKey);

        // Client A's own token belongs to A, so the server's id as owner singles out the copy made
        // from the placeholder.
        match.Match.StepUntil(() => match.Match.Manager.SpawnedObjects.Values.Any(o => o.OwnerClientId == NetworkManager.ServerClientId), "the copy spawns");
        var shared = match.Token("S", NetworkManager.ServerClientId);
        // Waits for owner and name together, because the copy can exist on the client before its
        // name has arrived.
        match.Match.StepUntil(() => match.A.SpawnedObjects.Values.Any(o => o.OwnerClientId == 0 && o.name == "Shared"), "client A's copy takes the name");
        match.Match.Steps(1);

        Assert.Equal(("Shared", new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (shared.name, shared.transform.position, shared.transform.localScale));
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 30, 0), shared.transform.rotation) < 0.01f);
        Assert.True(placeholder.gameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(-1, "Prefab id was invalid!")]
    [InlineData(9, "Network prefabs are not set properly!")]
    public void A_placeholder_without_a_known_template_logs_why_and_stays(int prefabId, string error)
    {
        using var capture = Log.Capture();
        var placeholder = Place(match.Server, prefabId);
        match.Match.Steps(3);

        // Only the first error is pinned, so further ones may follow. No client has joined here,
        // which is why the spawned set below can be expected empty.
        Assert.Equal(error, capture.At(LogLevel.Error).Select(e => e.Message).First());
        Assert.False(placeholder.gameObject.IsDestroyed);
        Assert.Empty(match.Match.Manager.SpawnedObjects);
    }
}
