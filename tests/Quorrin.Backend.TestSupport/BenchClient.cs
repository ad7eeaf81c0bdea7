/*
 * Sends JSON requests to a server and hands back the status with the body, parsed or as bytes.
 * PostAsync and RegisterAsync build on PostForBytesAsync, and every request goes through one
 * HttpClient, whose connections are reused between calls. An error status is returned to the
 * caller like any other answer; only RegisterAsync turns it into an exception. Failed connections
 * and timeouts throw everywhere.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Quorrin.Backend.TestSupport;

/// <summary>A raw JSON caller of the Client API for load runs: one pooled connection set shared by every task.</summary>
public sealed class BenchClient : IDisposable
{
    private readonly HttpClient _http;

    /// <param name="localAddress">The address connections come from (any of 127.0.0.0/8 on Linux), so one run can play several clients.</param>
    public BenchClient(Uri baseAddress, TimeSpan? timeout = null, IPAddress? localAddress = null)
    {
        BaseAddress = baseAddress;
        // Up to 1024 requests can be in flight at once over HTTP/1.1; further ones wait for a free
        // connection, and that wait counts towards the timeout.
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        // The callback replaces the handler's own way of connecting, so it is set only when a
        // source address is asked for.
        if (localAddress is not null)
            handler.ConnectCallback = (context, cancellationToken) => ConnectFromAsync(localAddress, context.DnsEndPoint, cancellationToken);
        _http = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    private static async ValueTask<Stream> ConnectFromAsync(IPAddress local, DnsEndPoint server, CancellationToken cancellationToken)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Binding must come before connecting, as it fixes the source address; port 0 lets the
            // system pick a free port.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(server, cancellationToken);
            // From here the stream owns the socket and closes it; until then a failure or
            // cancellation must dispose of it in the catch below.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public Uri BaseAddress { get; }

    public async Task<(int Status, JsonElement Body)> PostAsync(string operation, string json, string? ticket = null, CancellationToken cancellationToken = default)
    {
        var (status, bytes) = await PostForBytesAsync(operation, json, ticket, cancellationToken);
        // The clone keeps the element usable apart from its document. An empty body gives a
        // default element, whose ValueKind is Undefined, and a body that is not JSON throws.
        return (status, bytes.Length == 0 ? default : JsonDocument.Parse(bytes).RootElement.Clone());
    }

    /// <summary>The answer unparsed, for throughput runs where parsing would load the machine the server shares.</summary>
    public async Task<(int Status, byte[] Body)> PostForBytesAsync(string operation, string json, string? ticket = null, CancellationToken cancellationToken = default)
    {
        // The leading slash makes the path absolute, so any path in BaseAddress is dropped.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, "/Client/" + operation))
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json)),
        };
        // Set by hand because ByteArrayContent has no content type of its own.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // The ticket is sent as given, without header format checks; null leaves the header out.
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var response = await _http.SendAsync(request, cancellationToken);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(cancellationToken));
    }

    public async Task<int> GetStatusAsync(string path, CancellationToken cancellationToken = default)
    {
        using var response = await _http.GetAsync(new Uri(BaseAddress, path), cancellationToken);
        await response.Content.ReadAsByteArrayAsync(cancellationToken);
        return (int)response.StatusCode;
    }

    public async Task<(string PlayerId, string Ticket)> RegisterAsync(string titleId, string email, string password)
    {
        // No username is sent, so the request must say that the email alone will do.
        var (status, body) = await PostAsync("RegisterPlayFabUser",
            JsonSerializer.Serialize(new { TitleId = titleId, Email = email, Password = password, RequireBothUsernameAndEmail = false }));
        // The body goes into the message because it holds the server's reason.
        if (status != 200)
            throw new InvalidOperationException($"Registration failed with {status}: {body}");
        var data = body.GetProperty("data");
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>
    /// Closes the connections shared by all tasks, so call it only once their requests are done.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
