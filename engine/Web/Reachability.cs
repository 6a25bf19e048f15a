using System.Net.NetworkInformation;

namespace Engine.Web;

/// <summary>The connection check: whether the machine has a network to reach, without sending anything.</summary>
public static class Reachability
{
    /// <summary>
    /// True when a network interface other than loopback is up. When the platform cannot tell, this is
    /// true as well: only a platform that reports no network makes it false.
    /// </summary>
    public static bool IsReachable
    {
        get
        {
            try
            {
                return AnyInterfaceUp(NetworkInterface.GetAllNetworkInterfaces()
                    .Select(network => (network.NetworkInterfaceType, network.OperationalStatus)));
            }
            catch (NetworkInformationException)
            {
                return true;
            }
        }
    }

    internal static bool AnyInterfaceUp(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(network => network.Status == OperationalStatus.Up && network.Type != NetworkInterfaceType.Loopback);
}
