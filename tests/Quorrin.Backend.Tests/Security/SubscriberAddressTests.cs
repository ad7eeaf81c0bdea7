using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Security;

/// <summary>The limits kept in the node's memory (the request bucket and the hashing budget) count one subscriber once:
/// an IPv6 client is handed a whole /64 and could take a fresh address for every request, and an IPv4 client may come
/// in the mapped IPv6 form as well. Clients are played through a trusted proxy's X-Forwarded-For.</summary>
public sealed class SubscriberAddressTests
{
    public enum Limit { Requests, Hashing }

    public static TheoryData<Limit, string, string, bool> Clients()
    {
        var rows = new TheoryData<Limit, string, string, bool>();
        foreach (var limit in Enum.GetValues<Limit>())
        {
            rows.Add(limit, "2001:db8:1:2::1", "2001:db8:1:2::2", true);
            rows.Add(limit, "2001:db8:1:2:aaaa:bbbb:cccc:1", "2001:db8:1:2:ffff:ffff:ffff:ffff", true);
            rows.Add(limit, "203.0.113.9", "::ffff:203.0.113.9", true);
            rows.Add(limit, "2001:db8:1:2::1", "2001:db8:1:3::1", false);
            rows.Add(limit, "203.0.113.9", "203.0.113.10", false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public async Task A_second_address_of_the_same_subscriber_shares_the_first_ones_budget(Limit limit, string first, string second, bool oneSubscriber)
    {
        const int budget = 3;
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.TrustedProxies = ["127.0.0.0/8", "::1"];
            if (limit == Limit.Requests)
                o.RateLimit = new RateLimitOptions { Enabled = true, BurstRequests = budget, RequestsPerSecond = 1 };
            else
                o.PasswordHashing = new() { PerAddressBurst = budget, PerAddressPerMinute = 1 };
        });

        for (var i = 0; i < budget; i++)
            Assert.NotEqual(429, await LoginVia(server, first));
        var fromSecond = new List<int>();
        for (var i = 0; i < budget; i++)
            fromSecond.Add(await LoginVia(server, second));

        // The request bucket gains a token a second, so a slow run may let one request of the same subscriber through.
        if (oneSubscriber)
            Assert.Contains(429, fromSecond);
        else
            Assert.DoesNotContain(429, fromSecond);
    }

    private static async Task<int> LoginVia(BackendServer server, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Host.BaseAddress, "/Client/LoginWithEmailAddress"))
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(new { TitleId = BackendServer.TITLE_ID, Email = BackendServer.NewEmail(), Password = BackendServer.PASSWORD }),
                System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
        return (int)(await server.Http.SendAsync(request)).StatusCode;
    }
}
