using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Quorrin.Backend.Social;

/// <summary>
/// Checks a token with the social network: GET on the configured address with the token as a bearer
/// credential (never in the address, where logs would keep it). The network answers 200 with
/// {"id": "...", "name": "..."} for a good token and 400, 401 or 403 (or a body with "error") for a bad one;
/// anything else counts as the network being unavailable.
/// </summary>
internal sealed class HttpSocialTokenVerifier : ISocialTokenVerifier, IDisposable
{
    private const int MAX_ANSWER_BYTES = 64 * 1024;

    private readonly HttpClient _http;
    private readonly Uri _verifyUrl;

    public HttpSocialTokenVerifier(Uri verifyUrl, HttpMessageHandler? handler = null)
    {
        if (verifyUrl.Scheme != Uri.UriSchemeHttp && verifyUrl.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("The social verification address must be http or https.", nameof(verifyUrl));
        _verifyUrl = verifyUrl;
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = TimeSpan.FromSeconds(5),
            MaxResponseContentBufferSize = MAX_ANSWER_BYTES,
        };
    }

    public async Task<SocialIdentity> VerifyAsync(string accessToken, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _verifyUrl);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        try
        {
            using var response = await _http.SendAsync(request, cancellationToken);
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
                return SocialIdentity.Invalid;
            if (response.StatusCode != HttpStatusCode.OK)
                return SocialIdentity.Unavailable;
            var body = await response.Content.ReadAsByteArrayAsync(cancellationToken);
            return Parse(body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return SocialIdentity.Unavailable;
        }
    }

    private static SocialIdentity Parse(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return SocialIdentity.Unavailable;
            if (root.TryGetProperty("error", out _))
                return SocialIdentity.Invalid;
            if (!root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString()))
                return SocialIdentity.Unavailable;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            return new SocialIdentity(SocialTokenStatus.Valid, id.GetString(), name);
        }
        catch (JsonException)
        {
            return SocialIdentity.Unavailable;
        }
    }

    public void Dispose() => _http.Dispose();
}
