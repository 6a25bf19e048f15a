/*
 * Checks that AnyInterfaceUp says yes only when an interface other than loopback is up. The
 * interface lists are made up, so the result does not depend on the machine running the test.
 */
using System.Net.NetworkInformation;
using Engine.Web;
using Interface = (System.Net.NetworkInformation.NetworkInterfaceType Type, System.Net.NetworkInformation.OperationalStatus Status);

namespace Engine.Tests.Web;

public class ReachabilityTests
{
    /// <summary>
    /// In the last row a dormant interface comes first, so looking at the first one alone would
    /// give the wrong answer.
    /// </summary>
    public static TheoryData<Interface[], bool> Machines => new()
    {
        { [], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], true },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], true },
    };

    [Theory, MemberData(nameof(Machines))]
    public void Only_an_interface_other_than_loopback_that_is_up_counts(Interface[] interfaces, bool reachable) =>
        Assert.Equal(reachable, Reachability.AnyInterfaceUp(interfaces));
}
