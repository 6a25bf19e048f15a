using Engine.Animation;
using Engine.Net;

namespace Korvane.Multiplayer;

/// <summary>The network animator of a networked object: the server drives it unless the object's tree node says the owning client does.</summary>
public sealed class KorvaneNetworkAnimator : NetAnimator
{
    KorvaneMonoChild? monoChild;

    KorvaneMonoChild? MonoChild => monoChild ??= GetComponent<KorvaneMonoChild>();

    protected override void Awake()
    {
        if (Seam is null && GetComponent<Animator>() is { } animator) Seam = new AnimatorSeam(animator);
    }

    protected override bool IsServerAuthoritative() => MonoChild?.animatorSyncSource != AnimatorSyncSource.Client;
}
