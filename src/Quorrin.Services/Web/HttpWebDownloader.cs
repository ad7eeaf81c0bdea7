using System.Net;
using System.Net.Sockets;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Http;

namespace Quorrin.Services.Web;

/// <summary>
/// Picture downloads over http and https. The call returns at once; the answer (a picture, or the reason
/// there is none) is posted to the main thread. Only PNG and JPEG pictures whose header gives a size within
/// the limits are handed on; the bytes are never decoded here. Redirects are followed by hand so that each
/// target is checked like the first address. The addresses come from other players, so every connection
/// goes only to a public unicast address, checked when the connection is made (the name is resolved there
/// and the checked address is the one connected to, so no later DNS answer can slip past), unless the
/// origin is on <see cref="WebDownloaderOptions.AllowedOrigins"/>.
/// </summary>
public sealed class HttpWebDownloader : IWebDownloader, IDisposable
{
    private readonly IMainThread _mainThread;
    private readonly WebDownloaderOptions _options;
    private readonly HttpClient _http;
    private readonly HashSet<string> _allowedOrigins;

    public HttpWebDownloader(IMainThread mainThread, WebDownloaderOptions? options = null, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
        _options = options ?? new WebDownloaderOptions();
        _allowedOrigins = _options.AllowedOrigins.Select(Origin).ToHashSet(StringComparer.OrdinalIgnoreCase);
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = _options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            // Connections are pooled per scheme, host and port, that is per origin, so an allowed origin's
            // connection is never reused for another.
            ConnectCallback = ConnectAsync,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public void DownloadImage(string url, Action<DownloadedImage?, string?> done)
    {
        if (Refusal(url, out var address) is { } refusal)
        {
            _mainThread.Post(() => done(null, refusal));
            return;
        }
        _ = DownloadAsync(address!, done);
    }

    public void Dispose() => _http.Dispose();

    private async Task DownloadAsync(Uri address, Action<DownloadedImage?, string?> done)
    {
        // Leave the caller's frame before any network work starts.
        await Task.Yield();
        DownloadedImage? image;
        string? error;
        try
        {
            (image, error) = await FetchAsync(address);
        }
        catch (Exception e)
        {
            // Nobody awaits this task: whatever went wrong must still reach the caller as an answer.
            (image, error) = (null, $"download failed: {e.GetType().Name}: {e.Message}");
        }
        _mainThread.Post(() => done(image, error));
    }

    private async Task<(DownloadedImage?, string?)> FetchAsync(Uri address)
    {
        using var deadline = new CancellationTokenSource(_options.Timeout, _options.Time);
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects == _options.MaxRedirects)
                        return (null, $"more than {_options.MaxRedirects} redirects");
                    if (response.Headers.Location is not { } location)
                        return (null, $"HTTP {(int)response.StatusCode} redirect without a target");
                    var target = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (Refusal(target.OriginalString, out var checkedTarget) is { } refusal)
                        return (null, "redirect refused: " + refusal);
                    address = checkedTarget!;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return (null, $"HTTP {(int)response.StatusCode} {response.StatusCode}");
                var body = await BoundedBody.ReadAsync(response.Content, _options.MaxBytes, deadline.Token);
                return body is null ? (null, $"the picture is larger than {_options.MaxBytes} bytes") : Measure(body);
            }
        }
        catch (OperationCanceledException)
        {
            return (null, $"no picture within {_options.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return (null, "download failed: " + e.Message);
        }
    }

    private (DownloadedImage?, string?) Measure(byte[] body)
    {
        if (!ImageInfo.TryGetSize(body, out var width, out var height))
            return (null, "not a PNG or JPEG picture");
        if (width > _options.MaxDimension || height > _options.MaxDimension)
            return (null, $"the picture measures {width}x{height}, more than {_options.MaxDimension} pixels a side");
        return (new DownloadedImage(body, width, height), null);
    }

    /// <summary>Why the address is not fetched, or null with the parsed address.</summary>
    private string? Refusal(string url, out Uri? address)
    {
        address = null;
        if (url.Length > _options.MaxUrlLength)
            return $"the address is longer than {_options.MaxUrlLength} characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return "not an absolute address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return $"the scheme \"{parsed.Scheme}\" is not http or https";
        // A spelt-out address is refused at once; names are checked once resolved, at connect time.
        if (!IsAllowed(parsed) && PublicAddress.IsNonPublicLiteral(parsed.Host))
            return $"{parsed.Host} is not a public address";
        address = parsed;
        return null;
    }

    private bool IsAllowed(Uri address) => _allowedOrigins.Contains(Origin(address.ToString()));

    private static string Origin(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : address;

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var host = context.DnsEndPoint.Host;
        var allowed = context.InitialRequestMessage.RequestUri is { } uri && IsAllowed(uri);
        IPAddress[] candidates = PublicAddress.TryParseHost(host, out var literal)
            ? [literal]
            : await Dns.GetHostAddressesAsync(host, cancellationToken);
        var usable = allowed ? candidates : candidates.Where(PublicAddress.IsPublicUnicast).ToArray();
        if (usable.Length == 0)
            throw new HttpRequestException(candidates.Length == 0
                ? $"{host} has no address"
                : $"{host} resolves to {string.Join(", ", candidates.Select(a => a.ToString()))}, not a public address");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // The checked addresses themselves, never the name again.
            await socket.ConnectAsync(usable, context.DnsEndPoint.Port, cancellationToken);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
