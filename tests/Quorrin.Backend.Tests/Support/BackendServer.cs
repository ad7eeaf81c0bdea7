using System.Data.Common;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quorrin.Backend.Storage;
using Quorrin.Backend.TestSupport;
using Quorrin.Services.Backend;

namespace Quorrin.Backend.Tests.Support;

/// <summary>A real server on a loopback port with its own empty database (a temporary SQLite file, or a database of the
/// tests' PostgreSQL cluster), a hand-moved clock and a fake social network.</summary>
public sealed class BackendServer : IAsyncDisposable
{
    public const string TITLE_ID = "B0A7";
    public const string PASSWORD = "Secret123";

    private readonly Action<BackendOptions>? _configure;
    private readonly string _directory;
    private readonly PostgresCluster? _cluster;

    private BackendServer(StorageKind storage, string directory, PostgresCluster? cluster, string postgres, Action<BackendOptions>? configure)
    {
        Storage = storage;
        _directory = directory;
        _cluster = cluster;
        PostgresConnectionString = postgres;
        _configure = configure;
    }

    public StorageKind Storage { get; }
    public string PostgresConnectionString { get; }

    public EmbeddedBackend Host { get; private set; } = null!;
    public string DatabasePath => Path.Combine(_directory, "backend.db");
    public ManualClock Time { get; } = new(DateTimeOffset.UtcNow);
    public FakeSocialVerifier Social { get; } = new();
    public TestMainThread MainThread { get; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Skips a PostgreSQL row on a machine without PostgreSQL, with the reason; under CI, which installs it,
    /// fails instead, so a broken install cannot pass as a green run.</summary>
    public static void SkipWithoutPostgres()
    {
        if (PostgresCluster.Unavailable is not { } reason)
            return;
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "false")
            throw new InvalidOperationException($"{reason}, but this is a CI run, where the PostgreSQL rows must run.");
        throw new SkipException(reason);
    }

    /// <summary>Skips the test where the provider cannot run on this machine.</summary>
    public static async Task<BackendServer> StartAsync(StorageKind storage, Action<BackendOptions>? configure = null, PostgresCluster? ownCluster = null)
    {
        var directory = Path.Combine(Path.GetTempPath(), "quorrin-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        PostgresCluster? cluster = null;
        var postgres = "";
        if (storage == StorageKind.Postgres)
        {
            SkipWithoutPostgres();
            cluster = ownCluster ?? await PostgresCluster.SharedAsync();
            postgres = await cluster.CreateDatabaseAsync();
        }
        var server = new BackendServer(storage, directory, cluster, postgres, configure);
        await server.StartHostAsync();
        return server;
    }

    /// <summary>Another node on the same database, with the same settings and clock.</summary>
    public async Task<EmbeddedBackend> StartNodeAsync() => await EmbeddedBackend.StartAsync(Options(), Social, Time);

    /// <summary>Stops the server and starts a new one on the same database, doing what is given while none runs.</summary>
    public async Task RestartAsync(Func<Task>? whileStopped = null)
    {
        await Host.DisposeAsync();
        if (whileStopped is not null)
            await whileStopped();
        await StartHostAsync();
    }

    private async Task StartHostAsync()
    {
        // Tests send far faster than a game; the throttling tests turn the limits back on for themselves.
        Host = await EmbeddedBackend.StartAsync(Options(), Social, Time);
    }

    private BackendOptions Options()
    {
        var options = new BackendOptions
        {
            TitleId = TITLE_ID,
            Storage = Storage,
            DatabasePath = DatabasePath,
            PostgresConnectionString = PostgresConnectionString,
            PasswordIterations = 1000,
            RateLimit = { Enabled = false },
            PasswordHashing = { PerAddressBurst = 1_000_000, PerAddressPerMinute = 60_000_000, GlobalBurst = 1_000_000, GlobalPerMinute = 60_000_000, MaxQueued = 1_000_000 },
            Analytics = { InstallsPerAddressBurst = 1_000_000, InstallsPerAddressPerHour = 60_000_000, EventsPerInstallBurst = 1_000_000, EventsPerInstallPerMinute = 60_000_000, EventsPerAddressBurst = 1_000_000, EventsPerAddressPerMinute = 60_000_000, MaxWritesWaiting = 1_000_000 },
        };
        TestStatistics.Define(options);
        _configure?.Invoke(options);
        return options;
    }

    public HttpBackendClient NewClient(TimeSpan? timeout = null) =>
        new(new BackendClientOptions { BaseAddress = Host.BaseAddress, TitleId = TITLE_ID, Timeout = timeout ?? TimeSpan.FromSeconds(10) }, MainThread);

    public static string NewEmail() => $"{Guid.NewGuid():N}"[..12] + "@quorrin-test.com";

    /// <summary>A call sent by hand, so the test controls every byte and header.</summary>
    public async Task<RawAnswer> PostAsync(string operation, string body, string? ticket = null, string? contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Host.BaseAddress, "/Client/" + operation))
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        if (contentType is not null)
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        return await RawAnswer.ReadAsync(await Http.SendAsync(request));
    }

    public Task<RawAnswer> PostAsync(string operation, object body, string? ticket = null) =>
        PostAsync(operation, JsonSerializer.Serialize(body), ticket);

    /// <summary>A call sent through the given client, such as one of <see cref="SourceAddress"/>.</summary>
    public async Task<RawAnswer> PostWithAsync(HttpClient http, string operation, object body)
    {
        using var content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return await RawAnswer.ReadAsync(await http.PostAsync(new Uri(Host.BaseAddress, "/Client/" + operation), content));
    }

    /// <summary>Registers a fresh account and returns its player id and ticket.</summary>
    public async Task<(string PlayerId, string Ticket)> RegisterAsync(string? email = null)
    {
        var answer = await PostAsync("RegisterPlayFabUser", new { TitleId = TITLE_ID, Email = email ?? NewEmail(), Password = PASSWORD, RequireBothUsernameAndEmail = false });
        Assert.Equal(200, answer.Status);
        return (answer.Data.GetProperty("PlayFabId").GetString()!, answer.Data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>Reads the database behind the server's back; the SQL must mean the same on both providers.</summary>
    public async Task<T> QueryAsync<T>(string sql, Func<DbDataReader, T> read)
    {
        await using var connection = Connect();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        return read(reader);
    }

    public DbConnection Connect() => Storage == StorageKind.Postgres
        ? new NpgsqlConnection(PostgresConnectionString + ";Pooling=false")
        : new SqliteConnection($"Data Source={DatabasePath};Pooling=False");

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Http.Dispose();
        MainThread.Dispose();
        SqliteConnection.ClearAllPools();
        if (_cluster is not null)
            await _cluster.DropDatabaseAsync(PostgresConnectionString);
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { /* a file still held open; the temp folder is cleaned by the system */ }
    }
}

public sealed record RawAnswer(int Status, JsonElement Body, HttpResponseMessage Response)
{
    public JsonElement Data => Body.GetProperty("data");
    public int ErrorCode => Body.GetProperty("errorCode").GetInt32();

    public static async Task<RawAnswer> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new RawAnswer((int)response.StatusCode, body, response);
    }

    /// <summary>Asserts the error envelope: a 4xx, the same code in the body, and the error's name and number.</summary>
    public void AssertError(int httpStatus, Game.Platform.BackendErrorCode code)
    {
        Assert.Equal(httpStatus, Status);
        Assert.Equal(httpStatus, Body.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(Body.GetProperty("status").GetString()));
        Assert.Equal(code.ToString(), Body.GetProperty("error").GetString());
        Assert.Equal((int)code, ErrorCode);
        Assert.False(string.IsNullOrEmpty(Body.GetProperty("errorMessage").GetString()));
    }
}

/// <summary>One server per test class and provider; tests keep apart by fresh accounts and statistic names.
/// A provider that cannot run here leaves no server, and each test of the class skips with the reason.</summary>
public abstract class ServerFixture(StorageKind storage) : IAsyncLifetime
{
    private BackendServer? _server;
    private string? _skipped;

    public StorageKind Storage => storage;

    public BackendServer Server => _server ?? throw new SkipException(_skipped);

    public async Task InitializeAsync()
    {
        try
        {
            _server = await BackendServer.StartAsync(storage);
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

public sealed class SqliteServerFixture() : ServerFixture(StorageKind.Sqlite);

public sealed class PostgresServerFixture() : ServerFixture(StorageKind.Postgres);
