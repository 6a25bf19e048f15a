/*
 * Checks who drives a networked animator: the server, or the owning client where the object says
 * so.
 */
using Engine.Animation;
using Engine.Net;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public sealed class NetworkAnimatorTests
{
    /// <summary>
    /// The flags stand for the server, client A and client B. Token 1 belongs to A, so with Client
    /// as the source A has authority and B does not.
    /// </summary>
    [Theory]
    [InlineData(AnimatorSyncSource.Server, true, false, false)]
    [InlineData(AnimatorSyncSource.Client, false, true, false)]
    public void The_server_drives_the_animator_unless_the_object_says_its_owning_client_does(AnimatorSyncSource source, bool server, bool owner, bool other)
    {
        // The callback gives the token its animator parts and its sync source before the clients
        // are added.
        using var match = new ScriptedMatch("", () => [], behaviour =>
        {
            behaviour.gameObject.AddComponent<Animator>();
            behaviour.gameObject.AddComponent<KorvaneNetworkAnimator>();
            KorvaneMonoChild.GetMonoChild(behaviour.gameObject, false).animatorSyncSource = source;
        }).WithTwoClients();

        KorvaneNetworkAnimator On(string peer) => match.Token(peer, 1).GetComponent<KorvaneNetworkAnimator>()!;
        Assert.Equal((server, owner, other), (On("S").HasAuthority, On("A").HasAuthority, On("B").HasAuthority));
        // Each copy drives, or follows, the animator on its own object.
        Assert.All(new[] { "S", "A", "B" }, peer => Assert.IsType<AnimatorSeam>(On(peer).Seam));
    }
}
