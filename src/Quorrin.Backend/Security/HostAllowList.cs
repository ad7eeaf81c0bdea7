using System.Net;

namespace Quorrin.Backend.Security;

/// <summary>
/// The Host names the server answers to when the settings name none: those of the addresses it listens on.
/// A loopback address also answers to "localhost"; an address that listens everywhere answers to the machine's own
/// names only, so a server reached under a public name needs its name in Backend:AllowedHosts.
/// </summary>
internal static class HostAllowList
{
    private static readonly string[] _loopback = ["localhost", "127.0.0.1", "[::1]"];

    public static (IReadOnlyList<string> Hosts, bool ListensEverywhere) For(IEnumerable<string> listenUrls)
    {
        var hosts = new List<string>();
        var everywhere = false;
        foreach (var url in listenUrls)
        {
            var host = HostOf(url);
            if (host is "*" or "+" or "0.0.0.0" or "[::]")
            {
                everywhere = true;
                hosts.AddRange(_loopback);
                hosts.Add(Dns.GetHostName().ToLowerInvariant());
            }
            else if (host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)))
                hosts.AddRange(_loopback);
            else
                hosts.Add(host);
        }
        return (hosts.Distinct(StringComparer.OrdinalIgnoreCase).ToList(), everywhere);
    }

    /// <summary>The host of a Kestrel address such as "http://127.0.0.1:5080", "http://*:80" or "http://[::1]:0".</summary>
    private static string HostOf(string url)
    {
        var rest = url.Trim();
        var scheme = rest.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
            rest = rest[(scheme + 3)..];
        var slash = rest.IndexOf('/');
        if (slash >= 0)
            rest = rest[..slash];
        if (rest.StartsWith('['))
            return rest[..(rest.IndexOf(']') + 1)].ToLowerInvariant();
        var colon = rest.LastIndexOf(':');
        return (colon >= 0 ? rest[..colon] : rest).ToLowerInvariant();
    }
}
