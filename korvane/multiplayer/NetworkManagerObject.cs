using Engine;
using Engine.Net;

namespace Korvane.Multiplayer;

/// <summary>The shipped "Network Manager" object's component: it makes the library's manager and hands it to the session manager.</summary>
public sealed class NetworkManagerObject : Behaviour
{
    public NetworkManager Manager { get; } = new();

    protected override void Awake() => KorvaneNetworkManager.UseManager(Manager);

    protected override void OnDestroy() => Manager.Shutdown();
}
