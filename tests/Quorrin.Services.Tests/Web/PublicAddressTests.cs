/*
 * Tests the two halves of the address check separately. IsPublicUnicast decides whether a parsed
 * address may be reached, and TryParseHost turns a host as written in a URL into an address if it
 * is a numeric literal. Both are called directly, with no network or name lookup.
 */
using System.Net;
using Quorrin.Services.Web;

namespace Quorrin.Services.Tests.Web;

/// <summary>Which addresses another player's picture address may reach, and how odd host spellings read.</summary>
public sealed class PublicAddressTests
{
    [Theory]
    [InlineData("8.8.8.8", true)]
    [InlineData("93.184.216.34", true)]
    [InlineData("100.63.255.255", true)]
    [InlineData("100.128.0.1", true)]
    [InlineData("172.15.0.1", true)]
    [InlineData("172.32.0.1", true)]
    [InlineData("223.255.255.255", true)]
    [InlineData("2606:4700:4700::1111", true)]
    [InlineData("2002:0808:0808::1", true)]
    [InlineData("64:ff9b::808:808", true)]
    [InlineData("::ffff:8.8.8.8", true)]
    [InlineData("0.0.0.0", false)]
    [InlineData("0.1.2.3", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.255.255.254", false)]
    [InlineData("169.254.169.254", false)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("192.0.0.8", false)]
    [InlineData("192.0.2.1", false)]
    [InlineData("192.168.1.1", false)]
    [InlineData("198.18.0.1", false)]
    [InlineData("198.51.100.7", false)]
    [InlineData("203.0.113.9", false)]
    [InlineData("224.0.0.1", false)]
    [InlineData("240.0.0.1", false)]
    [InlineData("255.255.255.255", false)]
    [InlineData("::", false)]
    [InlineData("::1", false)]
    [InlineData("::127.0.0.1", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("::ffff:169.254.169.254", false)]
    [InlineData("64:ff9b::7f00:1", false)]
    [InlineData("2002:7f00:0001::1", false)]
    [InlineData("2002:c0a8:0101::1", false)]
    [InlineData("2001:db8::1", false)]
    [InlineData("2001:0:4136:e378:8000:63bf:3fff:fdd2", false)]
    [InlineData("3fff::1", false)]
    [InlineData("fc00::1", false)]
    [InlineData("fd12:3456::1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("fec0::1", false)]
    [InlineData("ff02::1", false)]
    public void Only_public_unicast_addresses_pass(string address, bool isPublic) =>
        Assert.Equal(isPublic, PublicAddress.IsPublicUnicast(IPAddress.Parse(address)));

    /// <summary>
    /// Parts may be decimal, octal with a leading 0, or hex with 0x, and the last part fills all
    /// the bytes that remain. In 169.254.43518 the last part covers two bytes: 43518 = 169 * 256 +
    /// 254, giving 169.254.169.254.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("127.1", "127.0.0.1")]
    [InlineData("127.0.1", "127.0.0.1")]
    [InlineData("0x7f000001", "127.0.0.1")]
    [InlineData("0X7F.0.0.1", "127.0.0.1")]
    [InlineData("2130706433", "127.0.0.1")]
    [InlineData("0177.0.0.1", "127.0.0.1")]
    [InlineData("017700000001", "127.0.0.1")]
    [InlineData("0xa9.0xfe.0xa9.0xfe", "169.254.169.254")]
    [InlineData("169.254.43518", "169.254.169.254")]
    [InlineData("0", "0.0.0.0")]
    [InlineData("127.0.0.1.", "127.0.0.1")]
    [InlineData("[::1]", "::1")]
    [InlineData("::1", "::1")]
    [InlineData("[::ffff:7f00:1]", "::ffff:127.0.0.1")]
    [InlineData("[fe80::1%eth0]", "fe80::1")]
    public void Odd_spellings_read_as_the_address_a_resolver_would_reach(string host, string expected)
    {
        Assert.True(PublicAddress.TryParseHost(host, out var address));
        var want = IPAddress.Parse(expected);
        // Compares raw bytes because IPAddress equality also looks at the IPv6 scope, which
        // "%eth0" may set. The length counts too: a mapped address must stay 16 bytes and not
        // shrink to IPv4.
        Assert.Equal(want.GetAddressBytes(), address.GetAddressBytes());
    }

    /// <summary>
    /// The near misses each break one rule: 4294967296 is 2^32, one more than four bytes hold; 09
    /// has a digit that octal lacks; 1.2.3.4.5 has a part too many and 1..2 an empty one.
    /// </summary>
    [Theory]
    [InlineData("example.com")]
    [InlineData("localhost")]
    [InlineData("1.2.3.4.5")]
    [InlineData("256.0.0.1")]
    [InlineData("1.2.3.256")]
    [InlineData("4294967296")]
    [InlineData("09.0.0.1")]
    [InlineData("0x1g")]
    [InlineData("1..2")]
    [InlineData("[not-v6]")]
    public void Names_and_out_of_range_numbers_are_not_literals(string host) =>
        Assert.False(PublicAddress.TryParseHost(host, out _));
}
