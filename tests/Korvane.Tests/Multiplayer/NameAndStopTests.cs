/*
 * Checks, with a server and two clients, that a name set on the server reaches the copies, while
 * one set on a client does not travel, and that a client's copies go when it stops.
 */
namespace Korvane.Tests.Multiplayer;

public sealed class NameAndStopTests : IDisposable
{
    readonly ScriptedMatch match = new ScriptedMatch("", () => []).WithTwoClients();

    public void Dispose() => match.Dispose();

    static Korvane.API.KorvaneObject HandleOf(Engine.Net.NetObject copy) => copy.GetComponent<KorvaneMonoChild>()!.KorvaneObject!;

    [Fact]
    public void A_rename_on_the_server_renames_every_copy_and_one_on_a_client_stays_there()
    {
        var onA = match.Token("A", 1);
        var onB = match.Token("B", 1);

        HandleOf(match.Token("S", 1)).name = "Hero";
        match.Match.StepUntil(() => onA.name == "Hero" && onB.name == "Hero", "both copies take the name");
        // This rename stays on A: the server's next name overwrites it there, and the server never
        // shows "Mine".
        HandleOf(onA).name = "Mine";
        HandleOf(match.Token("S", 1)).name = "Hero 2";
        match.Match.StepUntil(() => onB.name == "Hero 2", "the next server rename arrives");

        Assert.Equal(("Hero 2", "Hero 2"), (match.Token("S", 1).name, onA.name));
    }

    [Fact]
    public void A_clients_copies_are_destroyed_when_its_client_stops()
    {
        // Taken before the shutdown, so the copies can still be looked at afterwards. The count of
        // 2 keeps the check below from passing on an empty list.
        var copies = match.A.SpawnedObjects.Values.ToList();

        match.A.Shutdown();
        match.Match.Steps(1);

        Assert.Equal(2, copies.Count);
        Assert.All(copies, copy => Assert.True(copy.gameObject.IsDestroyed));
        Assert.All(match.B.SpawnedObjects.Values, copy => Assert.False(copy.gameObject.IsDestroyed));
    }
}
