using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class NetUtilsTests
{
    [Theory]
    [InlineData(IPType.IPv4, AddressFamily.InterNetwork)]
    [InlineData(IPType.IPv6, AddressFamily.InterNetworkV6)]
    public void GetIPs_Family_EveryAddressOfThatFamilyInInterfaceOrder(IPType ipType, AddressFamily family)
    {
        var expected = new List<string>();
        if (family == AddressFamily.InterNetwork || Socket.OSSupportsIPv6)
        {
            foreach (NetworkInterface networkInterface in NetworkInterface.GetAllNetworkInterfaces())
                foreach (UnicastIPAddressInformation unicast in networkInterface.GetIPProperties().UnicastAddresses)
                    if (unicast.Address.AddressFamily == family)
                        expected.Add(unicast.Address.ToString());
        }

        List<string> addresses = NetUtils.GetIPs(ipType);

        Assert.Equal(expected, addresses);
        Assert.All(addresses, text => Assert.Equal(family, IPAddress.Parse(text).AddressFamily));
        Assert.Equal(addresses.Count > 0 ? addresses[0] : "", NetUtils.GetIP(ipType));
    }

    [Fact]
    public void GetIPs_IPv4_IncludesTheLoopbackInterface()
    {
        Assert.Contains("127.0.0.1", NetUtils.GetIPs(IPType.IPv4));
    }

    [Fact]
    public void GetIP_IPv6OnASystemWithoutIt_EmptyString()
    {
        NetworkInterface[] interfaces = NetworkInterface.GetAllNetworkInterfaces();

        Assert.Empty(NetUtils.GetIPs(IPType.IPv6, osSupportsIPv6: false, interfaces));
        Assert.Equal("", NetUtils.GetIP(IPType.IPv6, osSupportsIPv6: false, interfaces));
        Assert.Equal("", NetUtils.GetIP(IPType.IPv4, osSupportsIPv6: true, []));
    }
}
