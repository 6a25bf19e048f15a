namespace Engine.Net;

/// <summary>A peer's bytes do not form a valid message; the peer that sent them is closed.</summary>
public sealed class WireFormatException(string message) : Exception(message);
