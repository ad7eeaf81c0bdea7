using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Security;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class AuthenticationTests(StorageKind storage)
{
    public sealed class OnSqlite() : AuthenticationTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : AuthenticationTests(StorageKind.Postgres);

    private static readonly string[] _sessionOperations =
        ["UpdateUserTitleDisplayName", "UpdateUserData", "UpdatePlayerStatistics", "GetPlayerStatistics", "GetLeaderboard", "UpdateAvatarUrl"];

    [SkippableTheory]
    [InlineData(null, BackendErrorCode.NotAuthenticated)]
    [InlineData("", BackendErrorCode.NotAuthenticated)]
    [InlineData("not-a-ticket", BackendErrorCode.InvalidSessionTicket)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", BackendErrorCode.InvalidSessionTicket)]
    public async Task A_session_call_without_a_valid_ticket_is_401(string? ticket, BackendErrorCode code)
    {
        await using var server = await BackendServer.StartAsync(storage);
        foreach (var operation in _sessionOperations)
            (await server.PostAsync(operation, "{}", ticket)).AssertError(401, code);
        (await server.PostAsync("GetLeaderboard", "{}", new string('x', 5000))).AssertError(401, BackendErrorCode.InvalidSessionTicket);
    }

    [SkippableFact]
    public async Task A_ticket_stops_working_when_its_lifetime_is_over()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.SessionLifetime = TimeSpan.FromHours(1));
        var (_, ticket) = await server.RegisterAsync();
        var leaderboard = new { StatisticName = "quorrin", StartPosition = 0 };
        Assert.Equal(200, (await server.PostAsync("GetLeaderboard", leaderboard, ticket)).Status);

        server.Time.Advance(TimeSpan.FromMinutes(61));

        (await server.PostAsync("GetLeaderboard", leaderboard, ticket)).AssertError(401, BackendErrorCode.InvalidSessionTicket);
    }

    [SkippableFact]
    public async Task Logins_beyond_the_per_player_session_limit_revoke_the_oldest_ticket()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.MaxSessionsPerPlayer = 2);
        var email = BackendServer.NewEmail();
        var (_, first) = await server.RegisterAsync(email);
        var login = new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD };
        var second = (await server.PostAsync("LoginWithEmailAddress", login)).Data.GetProperty("SessionTicket").GetString();
        var third = (await server.PostAsync("LoginWithEmailAddress", login)).Data.GetProperty("SessionTicket").GetString();

        var leaderboard = new { StatisticName = "quorrin", StartPosition = 0 };
        (await server.PostAsync("GetLeaderboard", leaderboard, first)).AssertError(401, BackendErrorCode.InvalidSessionTicket);
        Assert.Equal(200, (await server.PostAsync("GetLeaderboard", leaderboard, second)).Status);
        Assert.Equal(200, (await server.PostAsync("GetLeaderboard", leaderboard, third)).Status);
    }

    [SkippableFact]
    public async Task Repeated_wrong_passwords_lock_the_account_even_against_the_right_one_until_the_lock_ends()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.LoginLockout = new LoginLockoutOptions
        {
            MaxFailedAttempts = 3,
            Window = TimeSpan.FromMinutes(15),
            LockDuration = TimeSpan.FromMinutes(5),
        });
        var email = BackendServer.NewEmail();
        await server.RegisterAsync(email);
        Task<RawAnswer> Login(string password) => server.PostAsync("LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = password });

        for (var i = 0; i < 3; i++)
            (await Login("Wrong1234")).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);
        (await Login(BackendServer.PASSWORD)).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);

        server.Time.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(200, (await Login(BackendServer.PASSWORD)).Status);
    }

    [SkippableFact]
    public async Task Past_the_request_rate_the_server_answers_429_with_Retry_After()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.RateLimit = new RateLimitOptions { BurstRequests = 3, RequestsPerSecond = 1 });
        var answers = new List<RawAnswer>();
        for (var i = 0; i < 10; i++)
            answers.Add(await server.PostAsync("GetLeaderboard", "{}"));

        var throttled = answers.Last();
        throttled.AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
        Assert.True(throttled.Body.GetProperty("retryAfterSeconds").GetInt32() >= 1);
        Assert.True(throttled.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
    }
}
