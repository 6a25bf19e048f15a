namespace Engine.Net;

/// <summary>Where a client connects and a server listens: ws[s]://address:port/path.</summary>
public sealed record ConnectionData(string Address, ushort Port, string Path, bool IsSecure)
{
    /// <summary>A server on this machine: 127.0.0.1, port 7777, no path, plain.</summary>
    public static ConnectionData Local { get; } = new("127.0.0.1", 7777, "", false);

    public Uri ToUri() => new UriBuilder(IsSecure ? "wss" : "ws", Address, Port, Path.Trim('/')).Uri;
}

/// <summary>A manager's settings; the tick rate is sent to each client as it joins.</summary>
public sealed class NetworkConfig
{
    uint tickRate = 30;

    /// <summary>Ticks per second (1 to 1000): variable changes go out once per tick.</summary>
    public uint TickRate
    {
        get => tickRate;
        set => tickRate = value is >= 1 and <= 1000
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a tick rate is 1 to 1000 ticks a second");
    }

    /// <summary>How long a client waits for its connection before it stops.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The templates that spawned objects are made from, list by list.</summary>
    public List<NetTemplateList> PrefabLists { get; } = [];

    internal NetTemplate? FindTemplate(ulong id)
    {
        foreach (var list in PrefabLists)
            if (list.Find(id) is { } found) return found;
        return null;
    }
}

/// <summary>A connected client as the server knows it.</summary>
public sealed class NetClientInfo(ulong clientId)
{
    public ulong ClientId { get; } = clientId;

    public NetObject? PlayerObject { get; internal set; }
}
