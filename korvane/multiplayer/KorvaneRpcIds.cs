namespace Korvane.Multiplayer;

/// <summary>The three remote calls of a networked script object, by the ids both ends register them under.</summary>
public static class KorvaneRpcIds
{
    /// <summary>"KorvaneServerRpc": any peer to the server, with packed text.</summary>
    public const uint KorvaneServerRpc = 2780397588;

    /// <summary>"KorvaneClientRpc": the server to all clients and the host, or to the chosen targets, with packed text.</summary>
    public const uint KorvaneClientRpc = 4225856590;

    /// <summary>"LoadAssetClientRpc": the server to every peer that is not the server, with an asset name.</summary>
    public const uint LoadAssetClientRpc = 440295309;
}
