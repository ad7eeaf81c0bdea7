using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Quorrin.Services.Web;

/// <summary>
/// Whether an address is a public unicast one, the only kind an address handed over by another player may
/// reach. Loopback, private, link-local, shared, documentation, multicast and reserved ranges are refused,
/// and so are IPv6 forms that carry one of them inside (mapped, 6to4, NAT64). Self-contained on purpose:
/// the server links this same file to check the avatar addresses it stores.
/// </summary>
public static class PublicAddress
{
    /// <summary>True only for an address a remote, public host can have.</summary>
    public static bool IsPublicUnicast(IPAddress address)
    {
        if (address.AddressFamily == AddressFamily.InterNetwork)
            return IsPublicV4(address.GetAddressBytes());
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return false;
        var b = address.GetAddressBytes();
        if (address.IsIPv4MappedToIPv6)
            return IsPublicV4(b[12..]);
        // 64:ff9b::/96, the well-known NAT64 prefix, reaches the IPv4 address in its last four bytes.
        if (StartsWith(b, [0x00, 0x64, 0xff, 0x9b, 0, 0, 0, 0, 0, 0, 0, 0]))
            return IsPublicV4(b[12..]);
        // 2002::/16, 6to4, reaches the IPv4 address in bytes 2 to 5.
        if (b[0] == 0x20 && b[1] == 0x02)
            return IsPublicV4(b[2..6]);
        // Global unicast is 2000::/3; everything else (::, ::1, IPv4-compatible, fc00::/7, fe80::/10, ff00::/8) is not public.
        if ((b[0] & 0xe0) != 0x20)
            return false;
        // 2001::/23 holds protocol assignments (Teredo, ORCHID, benchmarking), 2001:db8::/32 is for documentation.
        if (b[0] == 0x20 && b[1] == 0x01 && (b[2] & 0xfe) == 0)
            return false;
        if (b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0d && b[3] == 0xb8)
            return false;
        // 3fff::/20 is the newer documentation range.
        return !(b[0] == 0x3f && b[1] == 0xff && (b[2] & 0xf0) == 0);
    }

    /// <summary>
    /// The address a host name spells, when it spells one: dotted IPv4 in any of the forms resolvers accept
    /// (<c>127.1</c>, <c>0x7f000001</c>, <c>2130706433</c>, <c>0177.0.0.1</c>), IPv6 with or without brackets
    /// and zone, a trailing dot. False for a name that has to be looked up.
    /// </summary>
    public static bool TryParseHost(string host, out IPAddress address)
    {
        address = IPAddress.None;
        var text = host.Trim();
        if (text.Length > 1 && text.EndsWith('.') && !text.Contains(':'))
            text = text[..^1];
        if (text.StartsWith('[') && text.EndsWith(']'))
            text = text[1..^1];
        if (text.Contains(':'))
        {
            if (!IPAddress.TryParse(text, out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
                return false;
            address = v6;
            return true;
        }
        if (!TryParseV4(text, out var v4))
            return false;
        address = new IPAddress(v4);
        return true;
    }

    /// <summary>A host name, literal or not, that spells an address which is not public.</summary>
    public static bool IsNonPublicLiteral(string host) => TryParseHost(host, out var address) && !IsPublicUnicast(address);

    private static bool IsPublicV4(ReadOnlySpan<byte> b) => b[0] switch
    {
        0 or 10 or 127 => false,                       // "this network", private, loopback
        100 => (b[1] & 0xc0) != 64,                    // 100.64.0.0/10, carrier-grade shared space
        169 => b[1] != 254,                            // link-local, where cloud metadata services answer
        172 => (b[1] & 0xf0) != 16,                    // 172.16.0.0/12
        192 => !(b[1] == 168                           // 192.168.0.0/16
                 || (b[1] == 0 && b[2] is 0 or 2)      // protocol assignments, documentation
                 || (b[1] == 88 && b[2] == 99)),       // old 6to4 relay anycast
        198 => !((b[1] & 0xfe) == 18                   // 198.18.0.0/15, benchmarking
                 || (b[1] == 51 && b[2] == 100)),      // documentation
        203 => !(b[1] == 0 && b[2] == 113),            // documentation
        >= 224 => false,                               // multicast, reserved, broadcast
        _ => true,
    };

    /// <summary>IPv4 the way inet_aton reads it: one to four parts, each decimal, octal (leading 0) or hex (0x).</summary>
    private static bool TryParseV4(string text, out byte[] bytes)
    {
        bytes = [];
        var parts = text.Split('.');
        if (parts.Length > 4)
            return false;
        var values = new ulong[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!TryParsePart(parts[i], out values[i]))
                return false;
        for (var i = 0; i < values.Length - 1; i++)
            if (values[i] > 255)
                return false;
        var lastBytes = 5 - parts.Length;
        if (values[^1] >= 1UL << (8 * lastBytes))
            return false;
        ulong whole = values[^1];
        for (var i = 0; i < values.Length - 1; i++)
            whole |= values[i] << (8 * (3 - i));
        bytes = [(byte)(whole >> 24), (byte)(whole >> 16), (byte)(whole >> 8), (byte)whole];
        return true;
    }

    private static bool TryParsePart(string part, out ulong value)
    {
        value = 0;
        if (part.Length == 0 || part.Length > 34)
            return false;
        if (part.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return part.Length == 2 || ulong.TryParse(part.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
        if (part.Length > 1 && part[0] == '0')
        {
            foreach (var c in part.AsSpan(1))
            {
                if (c is < '0' or > '7' || value > (ulong.MaxValue >> 3))
                    return false;
                value = value * 8 + (ulong)(c - '0');
            }
            return true;
        }
        foreach (var c in part)
            if (c is < '0' or > '9')
                return false;
        return ulong.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static bool StartsWith(byte[] bytes, byte[] prefix) => bytes.AsSpan().StartsWith(prefix);
}
