using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class NetworkAnimatorTests
{
    [Theory]
    [InlineData(AnimatorSyncSource.Server, true, false, false)]
    [InlineData(AnimatorSyncSource.Client, false, true, false)]
    public void The_server_drives_the_animator_unless_the_object_says_its_owning_client_does(AnimatorSyncSource source, bool server, bool owner, bool other)
    {
        using var match = new ScriptedMatch("", () => [], behaviour =>
        {
            behaviour.gameObject.AddComponent<KorvaneNetworkAnimator>();
            KorvaneMonoChild.GetMonoChild(behaviour.gameObject, false).animatorSyncSource = source;
        }).WithTwoClients();

        bool Drives(string peer) => match.Token(peer, 1).GetComponent<KorvaneNetworkAnimator>()!.HasAuthority;
        Assert.Equal((server, owner, other), (Drives("S"), Drives("A"), Drives("B")));
    }
}
