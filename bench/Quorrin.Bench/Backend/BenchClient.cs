/*
 * Sends JSON posts and plain gets to one server and hands back the status as a number, so an error
 * answer is a result for the caller to judge and not an exception. PostAsync and RegisterAsync
 * build on PostForBytesAsync, which does the sending; only RegisterAsync insists on status 200.
 * Transport failures and timeouts do reach the caller as exceptions.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>A raw JSON caller of the Client API for load runs: one pooled connection set shared by every task.</summary>
public sealed class BenchClient : IDisposable
{
    private readonly HttpClient _http;

    public BenchClient(Uri baseAddress, TimeSpan? timeout = null)
    {
        BaseAddress = baseAddress;
        // At most 1024 requests are on the wire at once; further ones wait for a free connection,
        // and a caller that times its calls measures that wait too.
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
    }

    public Uri BaseAddress { get; }

    public async Task<(int Status, JsonElement Body)> PostAsync(string operation, string json, string? ticket = null, CancellationToken cancellationToken = default)
    {
        var (status, bytes) = await PostForBytesAsync(operation, json, ticket, cancellationToken);
        // Clone detaches the element from its document so it can be kept. An empty body gives an
        // undefined element, on which GetProperty throws.
        return (status, bytes.Length == 0 ? default : JsonDocument.Parse(bytes).RootElement.Clone());
    }

    /// <summary>The answer unparsed, for throughput runs where parsing would load the machine the server shares.</summary>
    public async Task<(int Status, byte[] Body)> PostForBytesAsync(string operation, string json, string? ticket = null, CancellationToken cancellationToken = default)
    {
        // The leading slash makes the path absolute, so a path in BaseAddress is replaced and not
        // extended.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, "/Client/" + operation))
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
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
        var (status, body) = await PostAsync("RegisterPlayFabUser",
            JsonSerializer.Serialize(new { TitleId = titleId, Email = email, Password = password, RequireBothUsernameAndEmail = false }));
        if (status != 200)
            throw new InvalidOperationException($"Registration failed with {status}: {body}");
        var data = body.GetProperty("data");
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    public void Dispose() => _http.Dispose();
}
