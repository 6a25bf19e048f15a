/*
 * Serves the handle's network wrappers from its per-key cache, nil once released.
 */
namespace Korvane.API;

public sealed partial class KorvaneObject
{
    public KorvaneNetworkObject? Network => GetComponent(Component.NetworkObject, static owner => new KorvaneNetworkObject(owner));

    /// <summary>
    /// Made even without a NetTransform; its Sync calls then throw.
    /// </summary>
    public KorvaneNetworkTransform? NetworkTransform => GetComponent(Component.NetworkTransform, static owner => new KorvaneNetworkTransform(owner));
}
