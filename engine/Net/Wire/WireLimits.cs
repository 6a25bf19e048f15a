namespace Engine.Net;

/// <summary>Bounds on what a peer may send: anything larger is refused before it is buffered.</summary>
public static class WireLimits
{
    /// <summary>The largest WebSocket message accepted, whole; a longer one closes the connection.</summary>
    public const int MaxMessageBytes = 1 << 20;

    /// <summary>
    /// The most bytes one connection may hold in memory, received and not yet applied plus queued
    /// and not yet sent: above it the connection stops reading (the peer's sends wait), and a send
    /// that would pass it closes the connection, whose peer is not keeping up.
    /// </summary>
    public const long MaxHeldBytes = 16L << 20;

    /// <summary>The most UTF-16 units one text may carry (half a message).</summary>
    public const int MaxTextUnits = MaxMessageBytes / 4;

    /// <summary>Client ids are counted from 1 and stay below 2^24, so that one survives a trip through a 32-bit float.</summary>
    public const ulong MaxClientId = (1UL << 24) - 1;

    /// <summary>The most target ids one call may name.</summary>
    public const int MaxTargets = 4096;

    /// <summary>The most elements a replicated list may hold.</summary>
    public const int MaxListCount = 65535;
}
