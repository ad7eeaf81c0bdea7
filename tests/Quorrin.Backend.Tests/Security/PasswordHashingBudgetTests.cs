/*
 * Sends logins to a backend started anew in each test with a small password hashing budget, and
 * reads from the status whether a request was let through or refused. Emails without an account
 * make an admitted login end in 400, so 400 against 429 shows where the budget ran out. Client
 * addresses are played either by clients made for distinct loopback addresses or through an
 * X-Forwarded-For header. The tests cover the budget per address, the one for the whole server,
 * the bounded queue and the choice of the address that is charged.
 */
using System.Net;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Security;

/// <summary>Hashing is the scarce resource: a flood of logins from a few addresses is answered at once with 429
/// instead of queueing in front of everybody else. The waiting time itself is measured by bench's backend-hash-flood.</summary>
public sealed class PasswordHashingBudgetTests
{
    /// <summary>
    /// The password is the one accounts are registered with, so the email alone decides the answer:
    /// a registered one gives 200, a fresh one 400 InvalidEmailOrPassword.
    /// </summary>
    private static object Login(string email) => new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD };

    [Fact]
    public async Task An_address_past_its_hashing_budget_gets_429_with_Retry_After_and_another_address_still_logs_in()
    {
        if (!SourceAddress.HasLoopbackRange)
            return; // one loopback address only: no second client address to play
        // Three logins fit the burst, and at one a minute the refill is too slow to admit a fourth
        // during the loop.
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.PasswordHashing = new() { PerAddressBurst = 3, PerAddressPerMinute = 1 });
        var email = BackendServer.NewEmail();
        using (var owner = SourceAddress.Client(IPAddress.Parse("127.0.0.3")))
            Assert.Equal(200, (await server.PostWithAsync(owner, "RegisterPlayFabUser", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false })).Status);
        using var attacker = SourceAddress.Client(IPAddress.Parse("127.0.0.2"));

        var answers = new List<RawAnswer>();
        for (var i = 0; i < 6; i++)
            answers.Add(await server.PostWithAsync(attacker, "LoginWithEmailAddress", Login(BackendServer.NewEmail())));

        // Of six logins, the first three are checked and fail on the unknown email; the other
        // three stop at the budget before the credentials matter.
        Assert.All(answers.Take(3), a => a.AssertError(400, BackendErrorCode.InvalidEmailOrPassword));
        foreach (var refused in answers.Skip(3))
        {
            refused.AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
            // A missing header gives a null Delta, and a comparison with null is false, so this
            // also fails when Retry-After is absent.
            Assert.True(refused.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            Assert.True(refused.Body.GetProperty("retryAfterSeconds").GetInt32() >= 1);
        }
        using var honest = SourceAddress.Client(IPAddress.Parse("127.0.0.3"));
        Assert.Equal(200, (await server.PostWithAsync(honest, "LoginWithEmailAddress", Login(email))).Status);
    }

    [Fact]
    public async Task Many_addresses_each_within_their_own_budget_are_held_to_the_servers_budget()
    {
        if (!SourceAddress.HasLoopbackRange)
            return; // one loopback address only: no other client addresses to play
        // An address may send ten, but the loop sends one from each, so the server's burst of four
        // is the limit that refuses.
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
            o.PasswordHashing = new() { PerAddressBurst = 10, PerAddressPerMinute = 60, GlobalBurst = 4, GlobalPerMinute = 1 });

        var statuses = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            using var one = SourceAddress.Client(IPAddress.Parse($"127.0.0.{20 + i}"));
            statuses.Add((await server.PostWithAsync(one, "LoginWithEmailAddress", Login(BackendServer.NewEmail()))).Status);
        }

        Assert.Equal([400, 400, 400, 400, 429, 429, 429, 429], statuses);
        server.Time.Advance(TimeSpan.FromSeconds(61));
        using var later = SourceAddress.Client(IPAddress.Parse("127.0.0.40"));
        Assert.Equal(400, (await server.PostWithAsync(later, "LoginWithEmailAddress", Login(BackendServer.NewEmail()))).Status);
    }

    [Fact]
    public async Task Requests_that_find_the_hashing_queue_full_are_refused_at_once()
    {
        // One worker and one waiting place; slow hashes so that the parallel requests all meet while the first is hashed.
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.PasswordIterations = 400_000;
            // The address budget is far above twelve requests, so that a 429 here comes from the
            // full queue.
            o.PasswordHashing = new() { Workers = 1, MaxQueued = 1, PerAddressBurst = 1000, PerAddressPerMinute = 60_000 };
        });

        // WhenAll enumerates the whole sequence before it waits, so the twelve requests are under
        // way together.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.PostAsync("LoginWithEmailAddress", Login(BackendServer.NewEmail()))));

        var checkedOnes = answers.Where(a => a.Status == 400).ToList();
        var refused = answers.Where(a => a.Status == 429).ToList();
        Assert.Equal(answers.Length, checkedOnes.Count + refused.Count);
        // How many get in depends on timing, so the count is a range: at least one was hashed and,
        // with 11 as the upper end, at least one was refused.
        Assert.InRange(checkedOnes.Count, 1, 11);
        Assert.All(checkedOnes, a => a.AssertError(400, BackendErrorCode.InvalidEmailOrPassword));
        Assert.All(refused, a => Assert.NotNull(a.Response.Headers.RetryAfter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_each_client_has_its_own_budget_and_elsewhere_the_forwarded_address_is_ignored(bool trusted)
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.PasswordHashing = new() { PerAddressBurst = 2, PerAddressPerMinute = 1 };
            // The test's own connection comes from loopback and so plays the proxy; without this
            // entry the header must not count.
            if (trusted)
                o.TrustedProxies = ["127.0.0.0/8"];
        });
        async Task<int> LoginVia(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Host.BaseAddress, "/Client/LoginWithEmailAddress"))
            {
                Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(Login(BackendServer.NewEmail())), System.Text.Encoding.UTF8, "application/json"),
            };
            // What a client writes itself comes first; the proxy appends the address it saw.
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", "198.51.100.77, " + client);
            return (int)(await server.Http.SendAsync(request)).StatusCode;
        }

        var first = new List<int>();
        for (var i = 0; i < 3; i++)
            first.Add(await LoginVia("203.0.113.1"));
        Assert.Equal([400, 400, 429], first);
        // Another client behind the same proxy: a budget of its own only when the proxy is trusted.
        Assert.Equal(trusted ? 400 : 429, await LoginVia("203.0.113.2"));
    }
}
