using System.Net.Http.Json;
using System.Text.Json;
using Quorrin.Backend;

namespace Quorrin.Game.Tests.Online;

/// <summary>The real backend server on a loopback port with its own temporary database, and a way to put players on its board.</summary>
public sealed class LoopbackBackend : IAsyncDisposable
{
    public const string TITLE_ID = "7E57";
    public const string SEED_PASSWORD = "SeedPass42";

    private readonly string _directory;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private LoopbackBackend(string directory, EmbeddedBackend host)
    {
        _directory = directory;
        Host = host;
    }

    public EmbeddedBackend Host { get; }
    public Uri BaseAddress => Host.BaseAddress;

    /// <param name="level">Rules of the level statistic; by default none, as seeded boards and the tests' levels jump.</param>
    /// <param name="time">The server's clock, when a test moves it by hand.</param>
    public static async Task<LoopbackBackend> StartAsync(StatisticDefinition? level = null, TimeProvider? time = null)
    {
        var directory = Directory.CreateTempSubdirectory("quorrin-online-tests-").FullName;
        // Few hashing rounds and no hashing budget: the tests log in often and the hash strength is not what they check.
        var options = new BackendOptions
        {
            TitleId = TITLE_ID,
            DatabasePath = Path.Combine(directory, "backend.db"),
            PasswordIterations = 1000,
            PasswordHashing = { PerAddressBurst = 1_000_000, PerAddressPerMinute = 60_000_000, GlobalBurst = 1_000_000, GlobalPerMinute = 60_000_000, MaxQueued = 1_000_000 },
            Analytics = { InstallsPerAddressBurst = 1_000_000, InstallsPerAddressPerHour = 60_000_000, EventsPerInstallBurst = 1_000_000, EventsPerInstallPerMinute = 60_000_000, EventsPerAddressBurst = 1_000_000, EventsPerAddressPerMinute = 60_000_000, MaxWritesWaiting = 1_000_000 },
            // The seeded players' pictures come from the tests' own picture server on loopback.
            AvatarAllowedHosts = ["127.0.0.1"],
            Statistics = { ["quorrin"] = level ?? new StatisticDefinition { Aggregation = StatisticAggregation.Max } },
        };
        return new LoopbackBackend(directory, await EmbeddedBackend.StartAsync(options, time: time));
    }

    /// <summary>A registered e-mail account, as another installation would have made it.</summary>
    public async Task<(string Email, string Ticket)> RegisterAsync()
    {
        var email = Guid.NewGuid().ToString("N")[..12] + "@quorrin-seed.com";
        var data = await CallAsync("RegisterPlayFabUser", new { TitleId = TITLE_ID, Email = email, Password = SEED_PASSWORD, RequireBothUsernameAndEmail = false });
        return (email, data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>Another player on the "quorrin" board, with a display name and an avatar address when given.</summary>
    public async Task SeedPlayerAsync(string? displayName, int value, string? avatarUrl = null)
    {
        var (_, ticket) = await RegisterAsync();
        if (displayName is not null)
            await CallAsync("UpdateUserTitleDisplayName", new { DisplayName = displayName }, ticket);
        if (avatarUrl is not null)
            await CallAsync("UpdateAvatarUrl", new { ImageUrl = avatarUrl }, ticket);
        await CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "quorrin", Value = value } } }, ticket);
    }

    /// <summary>The "quorrin" value the board holds for a player; null when the player has none.</summary>
    public async Task<int?> LevelOfAsync(string playerId)
    {
        var (_, ticket) = await RegisterAsync();
        var data = await CallAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0, MaxResultsCount = 100 }, ticket);
        return data.GetProperty("Leaderboard").EnumerateArray()
            .Where(e => e.GetProperty("PlayFabId").GetString() == playerId)
            .Select(e => (int?)e.GetProperty("StatValue").GetInt32()).FirstOrDefault();
    }

    private async Task<JsonElement> CallAsync(string operation, object body, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, "/Client/" + operation)) { Content = JsonContent.Create(body) };
        if (ticket is not null)
            request.Headers.Add("X-Authorization", ticket);
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{operation} answered {(int)response.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.GetProperty("data").Clone();
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        _http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { /* a file still held open; the system cleans its temporary folder */ }
    }
}

/// <summary>One server for a whole test class; its tests keep apart by their freshly generated accounts.</summary>
public sealed class LoopbackBackendFixture : IAsyncLifetime
{
    public LoopbackBackend Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await LoopbackBackend.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
