using Engine.Net;

namespace Korvane.API;

/// <summary>Which axes of the object's pose the network replicates: position, rotation angles and scale, each as three axes together.</summary>
public sealed class KorvaneNetworkTransform : KorvaneComponent
{
    NetTransform? networkTransform;

    public KorvaneNetworkTransform(KorvaneObject? pObj) : base(pObj) => networkTransform = pObj?.GameObject?.GetComponent<NetTransform>();

    public void SyncPosition(bool state) => Synchroniser.SyncPosition = state;

    public void SyncAngles(bool state) => Synchroniser.SyncAngles = state;

    public void SyncScale(bool state) => Synchroniser.SyncScale = state;

    NetTransform Synchroniser => networkTransform is { IsDestroyed: false } synchroniser
        ? synchroniser
        : throw new InvalidOperationException("the object has no network transform");

    internal override void Dispose()
    {
        base.Dispose();
        networkTransform = null;
    }
}
