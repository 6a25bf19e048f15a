namespace KorvaneHub.Data;

/// <summary>The backend's answer to a request for a game server.</summary>
public sealed class ConnectionData
{
    public string server_ip = "";
    public ushort port;
    public string match_id = "";
    public string path = "";
    public bool is_secure;
    /// <summary>Carried in the reply; the client does not read it.</summary>
    public bool use_websocket;
    public uint tick_rate;

    /// <summary>
    /// Why the record cannot be used to connect, or none when it can: it comes from the backend, and a port
    /// or tick rate of 0 would otherwise go straight into the transport and the network tick.
    /// </summary>
    public string? Problem() =>
        string.IsNullOrWhiteSpace(server_ip) ? "The game server has no address."
        : port == 0 ? "The game server's port is 0."
        : tick_rate == 0 ? "The game server's tick rate is 0."
        : null;
}
