namespace Engine.Services;

/// <summary>Whether the platform reports a network to reach; no request is sent to find out.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>The machine's own network interfaces.</summary>
public sealed class NetworkReachability : IReachability
{
    public static readonly NetworkReachability Instance = new();

    public bool IsReachable => Web.Reachability.IsReachable;
}
