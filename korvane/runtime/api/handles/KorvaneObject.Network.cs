namespace Korvane.API;

public sealed partial class KorvaneObject
{
    public KorvaneNetworkObject? Network => GetComponent(Component.NetworkObject, static owner => new KorvaneNetworkObject(owner));
}
