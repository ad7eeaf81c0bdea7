using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quorrin.Backend.Security;

/// <summary>
/// Behind a reverse proxy every connection comes from the proxy, so the limits per client address would all fall on
/// one address. Proxies named in Backend:TrustedProxies (addresses or networks such as "10.0.0.0/24") pass the client's
/// address in X-Forwarded-For, and the server takes it from them only; from anyone else the header is ignored.
/// A proxy that ends TLS also says in X-Forwarded-Proto that the client came over https, so the console's cookie
/// stays marked secure behind it.
/// </summary>
internal static class TrustedProxies
{
    public static void AddTrustedProxies(this IServiceCollection services, IReadOnlyList<string> proxies) =>
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // The address the proxy itself saw is the last entry; earlier ones are whatever the client wrote.
            forwarded.ForwardLimit = 1;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies)
            {
                if (System.Net.IPNetwork.TryParse(proxy, out var network))
                    forwarded.KnownIPNetworks.Add(network);
                else if (IPAddress.TryParse(proxy, out var address))
                    forwarded.KnownProxies.Add(address);
                else
                    throw new InvalidOperationException($"Backend:TrustedProxies holds \"{proxy}\", which is neither an address nor a network.");
            }
        });
}
