using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Multiplayer;

// Remote calls as packed text: a received call runs the named function in each host of the object whose own
// script defines it; the server call's first argument is the sender's id as the connection knows it, never
// what the sender says. The load-asset call makes the other peers fetch a network template the server loaded.
public sealed partial class KorvaneNetworkBehaviour
{
    /// <summary>When set and not empty, client calls go only to these clients.</summary>
    [NotAuthored] public ulong[]? targetIDs;

    public void RunServerCall(object?[] args) => Send(PackedText.PackParam(args), payload => SendServerRpc(KorvaneRpcIds.KorvaneServerRpc, payload));

    public void RunClientCall(object?[] args) => Send(PackedText.PackParam(args),
        payload => SendClientRpc(KorvaneRpcIds.KorvaneClientRpc, payload, targetIDs is { Length: > 0 } targets ? targets : null));

    public void SetRpcTargets(ulong[]? ids) => targetIDs = ids;

    /// <summary>Makes every peer that is not the server load the named asset and add it to its network templates.</summary>
    public void RegisterNetworkAssetOnClients(string assetName) => Send(assetName, payload => SendNonServerRpc(KorvaneRpcIds.LoadAssetClientRpc, payload));

    bool Listening => Manager is { IsListening: true };

    void Send(string? text, SendPayload send)
    {
        if (!Listening) return;
        if (text is { Length: > WireLimits.MaxTextUnits })
            throw new ArgumentException($"the call's arguments pack to {text.Length} characters; at most {WireLimits.MaxTextUnits} travel");
        var writer = new NetWriter((text?.Length ?? 0) * 2 + 8);
        writer.WriteNullableUtf16(text);
        send(writer.Written);
    }

    delegate void SendPayload(ReadOnlySpan<byte> payload);

    void ReceiveCall(ReadOnlySpan<byte> payload, ulong sender, bool isServerRpc)
    {
        if (!Listening) return;
        var reader = new NetReader(payload);
        var values = PackedText.UnpackParam(reader.ReadNullableUtf16());
        // The host's own client hears its client calls a frame later, out of the frame the host sent them in.
        if (!isServerRpc && Manager!.LocalClientId == NetworkManager.ServerClientId)
            MainDispatcher.AddTask(() =>
            {
                if (!IsDestroyed) RunLuaFunction(values, sender, isServerRpc);
            }, waitForFrameCount: 1, executeOnDestroy: false);
        else
            RunLuaFunction(values, sender, isServerRpc);
    }

    /// <summary>The first value names the function; a server call gets the sender's id in its place.</summary>
    public void RunLuaFunction(List<object?> args, ulong senderClientID, bool isServerRpc)
    {
        if (args is not [string name, ..])
        {
            Log.Error("Could not get the name of the function", this);
            return;
        }
        var values = args.Skip(1).ToList();
        if (isServerRpc) values.Insert(0, senderClientID);
        EachHost(host => host.CallOwnFunction(name, [.. values]));
    }

    void ReceiveLoadAsset(ReadOnlySpan<byte> payload)
    {
        if (!Listening) return;
        var reader = new NetReader(payload);
        if (reader.ReadNullableUtf16() is not { } assetName || MonoChild?.Interactable is not { } interactable) return;
        // The name comes from the server and becomes part of an address: only a plain asset name is fetched.
        if (Engine.Content.SafeName.Problem(assetName) is { } problem)
        {
            Log.Warning($"the server asked for the asset '{assetName}', which is not fetched: {problem}", this);
            return;
        }
        Events.InvokeEvent(DownloadableAssetParam.EventName, new DownloadableAssetParam(interactable, assetName, asset =>
        {
            if (asset is SceneObject template && !interactable.IsDestroyed) Interactable.RegisterNetworkPrefab(interactable, template);
        }, null));
    }
}
