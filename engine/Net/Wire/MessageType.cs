namespace Engine.Net;

/// <summary>
/// The record types of the envelope. Every WebSocket binary message holds one or more records, each
/// [u8 type][u32 body length][body], little-endian. Server-to-client types come first, then the
/// client-to-server ones; a peer that sends a type meant for the other direction is closed.
/// </summary>
public enum MessageType : byte
{
    /// <summary>{clientId u64, tickRate u32, serverTime f64}: the first record a new client gets.</summary>
    Approved = 1,
    /// <summary>{}: the initial objects have all been sent; the client now counts as connected.</summary>
    Synced = 2,
    /// <summary>{objId u64, templateId u64, owner u64, isPlayer u8, parentId u64 (0 = none), pos 3f, rot 4f, scale 3f, behaviours u16, per behaviour: variables u16, per variable: present u8 + full value}.</summary>
    Create = 3,
    /// <summary>{objId u64, destroy u8}.</summary>
    Destroy = 4,
    /// <summary>{objId u64, owner u64}.</summary>
    Owner = 5,
    /// <summary>{objId u64, parentId u64 (0 = none)}.</summary>
    Parent = 6,
    /// <summary>{serverTime f64, tick u32}.</summary>
    Time = 7,
    /// <summary>{objId u64, behaviour u16, rpcId u32, payload}: a call the server makes on a client.</summary>
    ClientRpc = 8,
    /// <summary>{objId u64, behaviour u16, variable u16, delta}: variable changes, in both directions.</summary>
    VarDelta = 9,
    /// <summary>{objId u64, behaviour u16, variable u16, full value}: a variable's whole value (a new owner's owner-read state).</summary>
    VarFull = 10,
    /// <summary>{objId u64, behaviour u16, rpcId u32, payload}: a call a client makes on the server; the sender is the connection.</summary>
    ServerRpc = 32,
}
