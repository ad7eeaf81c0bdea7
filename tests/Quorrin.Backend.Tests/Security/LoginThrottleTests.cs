using System.Net;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Security;

/// <summary>Password guessing against the login: the limit holds whatever the concurrency, an address without an account
/// is answered as one with, and an attacker elsewhere cannot lock the owner out of their usual address.
/// Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class LoginThrottleTests(StorageKind storage)
{
    public sealed class OnSqlite() : LoginThrottleTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : LoginThrottleTests(StorageKind.Postgres);

    private const string WRONG = "Wrong1234";

    private static object Login(string email, string password) => new { TitleId = BackendServer.TITLE_ID, Email = email, Password = password };

    private Task<BackendServer> StartAsync(Action<LoginLockoutOptions>? configure = null, PasswordHashingOptions? hashing = null) => BackendServer.StartAsync(storage, o =>
    {
        configure?.Invoke(o.LoginLockout);
        // Slow hashes, so that the parallel guesses all meet while the first ones are being checked.
        o.PasswordIterations = 50_000;
        if (hashing is not null)
            o.PasswordHashing = hashing;
    });

    private static Task<long> AttemptRows(BackendServer server) =>
        server.QueryAsync("SELECT COUNT(*) FROM login_attempts", r => { r.Read(); return Convert.ToInt64(r.GetValue(0)); });

    [SkippableFact]
    public async Task Logins_the_hashing_budget_refuses_are_not_counted_so_the_owner_is_never_locked_out_by_them()
    {
        await using var server = await StartAsync(hashing: new() { PerAddressBurst = 1, PerAddressPerMinute = 1 });
        var email = BackendServer.NewEmail();
        await server.RegisterAsync(email);
        server.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(200, (await server.PostAsync("LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);
        var rows = await AttemptRows(server);

        for (var i = 0; i < 5; i++)
            (await server.PostAsync("LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);

        Assert.Equal(rows, await AttemptRows(server));
        server.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(200, (await server.PostAsync("LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);
    }

    [SkippableFact]
    public async Task A_flood_of_logins_for_random_addresses_writes_attempt_rows_only_for_the_checks_that_ran()
    {
        await using var server = await StartAsync(hashing: new() { PerAddressBurst = 3, PerAddressPerMinute = 1 });

        var answers = new List<RawAnswer>();
        for (var i = 0; i < 40; i++)
            answers.Add(await server.PostAsync("LoginWithEmailAddress", Login(BackendServer.NewEmail(), WRONG)));

        Assert.Equal(3, answers.Count(a => a.Status == 400 && a.ErrorCode == (int)BackendErrorCode.InvalidEmailOrPassword));
        Assert.Equal(37, answers.Count(a => a.Status == 429));
        // Each check counts for its address pair and for the account from a new address.
        Assert.Equal(6, await AttemptRows(server));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Parallel_guesses_get_no_more_password_checks_than_the_limit(bool accountExists)
    {
        await using var server = await StartAsync();
        var email = BackendServer.NewEmail();
        if (accountExists)
            await server.RegisterAsync(email);

        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            server.PostAsync("LoginWithEmailAddress", Login(email, i == 60 ? BackendServer.PASSWORD : WRONG))));

        var checkedOnes = answers.Count(a => a.Status == 200 || a.ErrorCode == (int)BackendErrorCode.InvalidEmailOrPassword);
        Assert.InRange(checkedOnes, 1, 5);
        var refused = answers.Where(a => a.Status != 200 && a.ErrorCode != (int)BackendErrorCode.InvalidEmailOrPassword).ToList();
        Assert.Equal(200 - checkedOnes, refused.Count);
        Assert.All(refused, a =>
        {
            a.AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
            Assert.True(a.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            Assert.True(a.Body.GetProperty("retryAfterSeconds").GetInt32() >= 1);
        });
    }

    [SkippableFact]
    public async Task An_address_without_an_account_is_answered_exactly_as_one_with()
    {
        await using var server = await StartAsync();
        var real = BackendServer.NewEmail();
        await server.RegisterAsync(real);

        async Task<List<(int, int)>> Guesses(string email)
        {
            var answers = new List<(int, int)>();
            for (var i = 0; i < 8; i++)
            {
                var answer = await server.PostAsync("LoginWithEmailAddress", Login(email, WRONG));
                answers.Add((answer.Status, answer.ErrorCode));
            }
            return answers;
        }

        var forReal = await Guesses(real);
        var forUnknown = await Guesses(BackendServer.NewEmail());

        Assert.Equal(forReal, forUnknown);
        Assert.Equal(Enumerable.Repeat((400, (int)BackendErrorCode.InvalidEmailOrPassword), 5)
            .Concat(Enumerable.Repeat((400, (int)BackendErrorCode.FailedLoginAttemptRateLimitExceeded), 3)), forReal);
    }

    [SkippableFact]
    public async Task Guesses_from_elsewhere_slow_the_account_but_its_owner_still_gets_in_from_their_usual_address()
    {
        Skip.IfNot(SourceAddress.HasLoopbackRange, "one loopback address only: no other client addresses to play");
        await using var server = await StartAsync(l => l.AccountMaxFailedAttempts = 6);
        var email = BackendServer.NewEmail();
        using var owner = SourceAddress.Client(IPAddress.Parse("127.0.0.3"));
        Assert.Equal(200, (await server.PostWithAsync(owner, "RegisterPlayFabUser", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false })).Status);
        Assert.Equal(200, (await server.PostWithAsync(owner, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);

        // One attacker address: five guesses lock that address out of the account, and only that address.
        using var attacker = SourceAddress.Client(IPAddress.Parse("127.0.0.2"));
        for (var i = 0; i < 5; i++)
            (await server.PostWithAsync(attacker, "LoginWithEmailAddress", Login(email, WRONG))).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);
        (await server.PostWithAsync(attacker, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
        Assert.Equal(200, (await server.PostWithAsync(owner, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);

        // Many attacker addresses: the account's own ceiling stops new addresses, still not the owner's usual one.
        for (var i = 10; i < 20; i++)
        {
            using var one = SourceAddress.Client(IPAddress.Parse($"127.0.0.{i}"));
            await server.PostWithAsync(one, "LoginWithEmailAddress", Login(email, WRONG));
        }
        using var stranger = SourceAddress.Client(IPAddress.Parse("127.0.0.30"));
        (await server.PostWithAsync(stranger, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
        Assert.Equal(200, (await server.PostWithAsync(owner, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);

        // The account's lock ends; then a new address gets in with the right password.
        server.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(200, (await server.PostWithAsync(stranger, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);
    }

    [SkippableFact]
    public async Task The_address_an_account_was_made_from_is_usual_before_its_first_login()
    {
        Skip.IfNot(SourceAddress.HasLoopbackRange, "one loopback address only: no other client addresses to play");
        await using var server = await StartAsync(l => l.AccountMaxFailedAttempts = 3);
        var email = BackendServer.NewEmail();
        using var owner = SourceAddress.Client(IPAddress.Parse("127.0.0.3"));
        Assert.Equal(200, (await server.PostWithAsync(owner, "RegisterPlayFabUser", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false })).Status);

        // Guesses from other addresses reach the account's ceiling before the owner ever logs in.
        for (var i = 10; i < 13; i++)
        {
            using var one = SourceAddress.Client(IPAddress.Parse($"127.0.0.{i}"));
            (await server.PostWithAsync(one, "LoginWithEmailAddress", Login(email, WRONG))).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);
        }
        using var stranger = SourceAddress.Client(IPAddress.Parse("127.0.0.30"));
        (await server.PostWithAsync(stranger, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
        Assert.Equal(200, (await server.PostWithAsync(owner, "LoginWithEmailAddress", Login(email, BackendServer.PASSWORD))).Status);
    }
}
