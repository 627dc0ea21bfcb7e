using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace QXFramework.Utilities;

/// <summary>The addresses of this machine's network interfaces.</summary>
public static class NetUtils
{
    /// <summary>
    /// The text form of every unicast address of the requested family, interface by interface in the
    /// system's order; loopback and down interfaces are included. Empty for IPv6 on a system without it.
    /// </summary>
    public static List<string> GetIPs(IPType ipType) =>
        GetIPs(ipType, Socket.OSSupportsIPv6, NetworkInterface.GetAllNetworkInterfaces());

    /// <summary>The first address of <see cref="GetIPs(IPType)"/>, or the empty string when there is none.</summary>
    public static string GetIP(IPType ipType) =>
        GetIP(ipType, Socket.OSSupportsIPv6, NetworkInterface.GetAllNetworkInterfaces());

    /// <summary><see cref="GetIPs(IPType)"/> on a given system, so tests can stand in for one without IPv6.</summary>
    internal static List<string> GetIPs(IPType ipType, bool osSupportsIPv6, IEnumerable<NetworkInterface> interfaces)
    {
        var addresses = new List<string>();
        if (ipType == IPType.IPv6 && !osSupportsIPv6)
            return addresses;

        AddressFamily family = ipType == IPType.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        foreach (NetworkInterface networkInterface in interfaces)
        {
            foreach (UnicastIPAddressInformation unicast in networkInterface.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == family)
                    addresses.Add(unicast.Address.ToString());
            }
        }
        return addresses;
    }

    /// <summary><see cref="GetIP(IPType)"/> on a given system.</summary>
    internal static string GetIP(IPType ipType, bool osSupportsIPv6, IEnumerable<NetworkInterface> interfaces)
    {
        List<string> addresses = GetIPs(ipType, osSupportsIPv6, interfaces);
        return addresses.Count > 0 ? addresses[0] : string.Empty;
    }
}
