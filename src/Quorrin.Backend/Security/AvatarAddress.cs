using Quorrin.Backend.Api;
using Quorrin.Services.Web;

namespace Quorrin.Backend.Security;

/// <summary>
/// Avatar addresses are fetched by every other player's game, so only public web addresses are stored: http or https,
/// no user name or password in them, and a host that is neither a non-public address in any spelling (loopback,
/// link-local, private, unique-local, multicast: the rule of the game's picture downloader) nor a name that always
/// means the machine itself. The server's allow-list (Backend:AvatarAllowedHosts) names hosts ("pics.example.org")
/// or origins ("http://127.0.0.1:5090") that pass whatever they are, such as a picture service beside a local server.
/// </summary>
internal sealed class AvatarAddress(BackendOptions options)
{
    public const int MAX_LENGTH = 2048;

    /// <summary>The address to store; an empty text removes the avatar.</summary>
    public string Check(string? value)
    {
        var url = value ?? throw Validate.Missing("ImageUrl");
        if (url.Length == 0)
            return url;
        if (url.Length > MAX_LENGTH || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Refused($"ImageUrl must be an http or https address of at most {MAX_LENGTH} characters.");
        if (uri.UserInfo.Length > 0)
            throw Refused("ImageUrl may not carry a user name or password.");
        var host = uri.IdnHost.TrimEnd('.');
        var origin = uri.GetLeftPart(UriPartial.Authority);
        if (options.AvatarAllowedHosts.Any(allowed => allowed.Equals(host, StringComparison.OrdinalIgnoreCase)
            || allowed.TrimEnd('/').Equals(origin, StringComparison.OrdinalIgnoreCase)))
            return url;
        if (PublicAddress.IsNonPublicLiteral(host) || PublicAddress.IsNonPublicLiteral(uri.Host) || IsLocalName(host))
            throw Refused("ImageUrl must be a public address.");
        return url;
    }

    // "localhost" and every name under it are the machine itself wherever they are looked up.
    private static bool IsLocalName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);

    private static ApiException Refused(string message) => new(ApiError.InvalidParams("ImageUrl", message));
}
