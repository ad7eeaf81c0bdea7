using System.Net;
using System.Text.RegularExpressions;

namespace Quorrin.Backend.Tests.Support;

/// <summary>The operator console driven over plain HTTP, the way a browser's forms would: cookies kept, the
/// anti-forgery token read from each page and sent back with its form.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    public const string KEY = "operator-key-for-tests-0123456789abcdef";

    private readonly HttpClient _http;

    public ConsoleClient(Uri server)
    {
        Cookies = new CookieContainer();
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = server };
    }

    public CookieContainer Cookies { get; }

    /// <summary>The client itself, for requests the helpers here do not make.</summary>
    public HttpClient Http => _http;

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        using var response = await _http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Signs in and returns the answer to the sign-in form (303 to the board when the key is right).</summary>
    public async Task<HttpResponseMessage> SignInAsync(string key = KEY, string name = "Tester")
    {
        var (_, form) = await GetAsync("/console/sign-in");
        return await PostAsync("/console/sign-in", new() { ["form_token"] = TokenIn(form), ["operator"] = name, ["key"] = key });
    }

    /// <summary>Sends a form of the page at <paramref name="pagePath"/> with that page's anti-forgery token.</summary>
    public async Task<HttpResponseMessage> SubmitAsync(string pagePath, string action, Dictionary<string, string> fields)
    {
        var (_, page) = await GetAsync(pagePath);
        fields["form_token"] = TokenIn(page);
        return await PostAsync(action, fields);
    }

    public Task<HttpResponseMessage> PostAsync(string path, Dictionary<string, string> fields) =>
        _http.PostAsync(path, new FormUrlEncodedContent(fields));

    public static string TokenIn(string html) => FormToken().Match(html) is { Success: true } match
        ? match.Groups[1].Value
        : throw new InvalidOperationException("The page has no form token");

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}

/// <summary>A server with the console on, per provider.</summary>
public abstract class ConsoleServerFixture(Quorrin.Backend.Storage.StorageKind storage) : IAsyncLifetime
{
    private BackendServer? _server;
    private string? _skipped;

    public BackendServer Server => _server ?? throw new SkipException(_skipped);

    public async Task InitializeAsync()
    {
        try
        {
            _server = await BackendServer.StartAsync(storage, options => options.Console.OperatorKey = ConsoleClient.KEY);
        }
        catch (SkipException e)
        {
            _skipped = e.Message;
        }
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}

public sealed class SqliteConsoleFixture() : ConsoleServerFixture(Quorrin.Backend.Storage.StorageKind.Sqlite);

public sealed class PostgresConsoleFixture() : ConsoleServerFixture(Quorrin.Backend.Storage.StorageKind.Postgres);
