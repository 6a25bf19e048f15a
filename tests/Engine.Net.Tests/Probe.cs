/*
 * Gives the network tests one behaviour whose traffic can be read back as plain strings. The
 * constructor registers the variables, the calls and the change listeners, and each of those
 * handlers appends a line to Heard, so a test can compare both content and order. Spawn, despawn
 * and parent notices are kept apart from Heard, in two counters and a list.
 */
using System.Text;

namespace Engine.Net.Tests;

/// <summary>A network behaviour with one variable of each permission pair, two lists and the three kinds of call.</summary>
public sealed class Probe : NetBehaviour
{
    public const uint ServerCall = 2780397588;
    public const uint ClientCall = 4225856590;
    public const uint PeerCall = 440295309;

    public readonly NetVar<int> ServerValue = new(0, NetReadPermission.Everyone, NetWritePermission.Server);
    public readonly NetVar<Vector3> OwnerValue = new(Vector3.zero, NetReadPermission.Everyone, NetWritePermission.Owner);
    public readonly NetVar<int> Secret = new(0, NetReadPermission.Owner, NetWritePermission.Server);
    public readonly NetList<int> ServerList = new(NetReadPermission.Everyone, NetWritePermission.Server);
    public readonly NetList<FixedText32> OwnerList = new(NetReadPermission.Everyone, NetWritePermission.Owner);

    public readonly List<string> Heard = [];

    public Probe()
    {
        // Registration order decides the slot numbers on the wire, and HostilePeerTests hard-codes
        // 0, 1 and 4, so append new variables at the end.
        RegisterVariable(ServerValue);
        RegisterVariable(OwnerValue);
        RegisterVariable(Secret);
        RegisterVariable(ServerList);
        RegisterVariable(OwnerList);
        // This line alone records the sender; the client and peer handlers ignore it.
        RegisterRpc(ServerCall, (payload, sender) => Heard.Add($"server {sender} {Text(payload)}"));
        RegisterRpc(ClientCall, (payload, sender) => Heard.Add($"client {Text(payload)}"));
        RegisterRpc(PeerCall, (payload, sender) => Heard.Add($"peer {Text(payload)}"));
        ServerValue.ValueChanged += (previous, current) => Heard.Add($"value {previous}->{current}");
        ServerList.ListChanged += change => Heard.Add($"list {change.Type} {change.Index} {change.Value}");
        OwnerList.ListChanged += change => Heard.Add($"owner list {change.Type} {change.Index} {change.Value}");
    }

    public int Spawns { get; private set; }
    public int Despawns { get; private set; }
    public List<ulong?> Parents { get; } = [];

    public override void OnNetworkSpawn() => Spawns++;

    public override void OnNetworkDespawn() => Despawns++;

    /// <summary>
    /// Leaving a parent is recorded as a null entry, so the list also counts those notices.
    /// </summary>
    public override void OnNetworkObjectParentChanged(NetObject? parent) => Parents.Add(parent?.NetworkObjectId);

    public static byte[] Payload(string? text)
    {
        var writer = new NetWriter();
        writer.WriteNullableUtf16(text);
        return writer.Written.ToArray();
    }

    static string Text(ReadOnlySpan<byte> payload)
    {
        var reader = new NetReader(payload);
        // A null text is written out as the word null, which keeps the line in Heard readable.
        return reader.ReadNullableUtf16() ?? "null";
    }
}
