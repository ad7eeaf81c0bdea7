using System.Net;
using System.Net.Sockets;

namespace Quorrin.Backend.Security;

/// <summary>The key a client address is counted under: IPv4 as it is, IPv6 as its /64 network, since one subscriber is
/// handed a whole one and could otherwise take a fresh address for every request.</summary>
internal static class ClientAddressKey
{
    public static string Of(IPAddress? client)
    {
        if (client is null)
            return "";
        if (client.IsIPv4MappedToIPv6)
            client = client.MapToIPv4();
        if (client.AddressFamily != AddressFamily.InterNetworkV6)
            return client.ToString();
        var bytes = client.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
