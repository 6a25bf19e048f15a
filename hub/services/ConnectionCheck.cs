using System.Collections;
using Engine;
using Engine.Services;

namespace KorvaneHub.Utility;

/// <summary>
/// Watches whether the platform reports a network, and announces changes: a first look when created
/// (announced to nobody), then a check a second later and every two seconds of game time after that.
/// </summary>
public sealed class ConnectionCheck : Behaviour
{
    const float FirstCheckSeconds = 1f, CheckEverySeconds = 2f;

    /// <summary>The last state found.</summary>
    public static bool IsConnected { get; private set; }

    /// <summary>Raised with the new state when it changes.</summary>
    public static event Action<bool>? OnConnectionStatusChanged;

    /// <summary>Where the state comes from; the machine's network interfaces unless a test sets another.</summary>
    public static IReachability Reachability { get; set; } = NetworkReachability.Instance;

    static ConnectionCheck() => ProcessState.Register(typeof(ConnectionCheck), Reset);

    /// <summary>True unless the platform reports no network; nothing is sent to find out.</summary>
    public static bool CheckInternetConnection() => Reachability.IsReachable;

    public static void CheckConnectionStatus()
    {
        bool now = CheckInternetConnection();
        if (now == IsConnected) return;
        IsConnected = now;
        OnConnectionStatusChanged?.Invoke(now);
    }

    protected override void Awake() => IsConnected = CheckInternetConnection();

    protected override void OnEnable() => StartCoroutine(Poll());

    static IEnumerator Poll()
    {
        yield return new WaitForSeconds(FirstCheckSeconds);
        while (true)
        {
            CheckConnectionStatus();
            yield return new WaitForSeconds(CheckEverySeconds);
        }
    }

    /// <summary>No listeners and the machine's own reachability, as in a fresh process; for tests.</summary>
    static void Reset()
    {
        OnConnectionStatusChanged = null;
        Reachability = NetworkReachability.Instance;
        IsConnected = false;
    }
}
