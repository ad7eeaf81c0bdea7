/*
 * Checks the two probes, readyz and healthz, and the API's answers while the database is up, down
 * and back again. ReadinessTests covers the normal state on both providers; DatabaseOutageTests
 * needs PostgreSQL and starts clusters of its own, since killing a shared one would break other
 * tests. One outage hits a running node, the other is already there when the node starts. In both,
 * healthz stays 200 while readyz turns to 503, and the node must recover without being restarted.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Backend.TestSupport;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>The probes a load balancer reads, and a node whose database goes away and comes back.</summary>
public abstract class ReadinessTests(StorageKind storage)
{
    public sealed class OnSqlite() : ReadinessTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : ReadinessTests(StorageKind.Postgres);

    [SkippableFact]
    public async Task A_started_node_is_live_and_ready()
    {
        await using var server = await BackendServer.StartAsync(storage);
        var ready = await server.Http.GetAsync(new Uri(server.Host.BaseAddress, "/readyz"));
        Assert.Equal(200, (int)ready.StatusCode);
        Assert.Equal("""{"status":"ready"}""", await ready.Content.ReadAsStringAsync());
        Assert.Equal(200, (int)(await server.Http.GetAsync(new Uri(server.Host.BaseAddress, "/healthz"))).StatusCode);
    }
}

public sealed class DatabaseOutageTests
{
    [SkippableFact]
    public async Task While_PostgreSQL_is_down_the_node_is_live_not_ready_and_answers_ServiceUnavailable_then_recovers_by_itself()
    {
        // Comes before the cluster is started, so that a machine without PostgreSQL skips the test
        // instead of failing.
        BackendServer.SkipWithoutPostgres();
        // Durable, because the account, the session and the score written before the kill are
        // needed after the restart.
        var cluster = PostgresCluster.Start(durable: true);
        try
        {
            // Declared inside the try, so the server is disposed before the finally block stops
            // the cluster under it.
            await using var server = await BackendServer.StartAsync(StorageKind.Postgres, ownCluster: cluster);
            var (playerId, ticket) = await server.RegisterAsync();
            object Post(int value) => new { Statistics = new[] { new { StatisticName = "outage", Value = value } } };
            Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(5), ticket)).Status);

            cluster.Kill();
            Assert.Equal(503, (int)(await server.Http.GetAsync(new Uri(server.Host.BaseAddress, "/readyz"))).StatusCode);
            // Liveness must not depend on the database: a supervisor that restarts nodes which are
            // not live would otherwise restart this one for an outage it cannot cure.
            Assert.Equal(200, (int)(await server.Http.GetAsync(new Uri(server.Host.BaseAddress, "/healthz"))).StatusCode);
            var refused = await server.PostAsync("UpdatePlayerStatistics", Post(6), ticket);
            refused.AssertError(503, BackendErrorCode.ServiceUnavailable);
            // The client is told to retry after one second; a missing header gives null here and
            // fails the comparison.
            Assert.Equal("1", refused.Response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
            (await server.PostAsync("GetLeaderboard", new { StatisticName = "outage" }, ticket)).AssertError(503, BackendErrorCode.ServiceUnavailable);

            cluster.Restart();
            // Asked once, without polling, so readiness must reflect the database as soon as
            // Restart returns.
            Assert.Equal(200, (int)(await server.Http.GetAsync(new Uri(server.Host.BaseAddress, "/readyz"))).StatusCode);
            // The ticket from before the outage is used again, so the session has to survive it
            // too.
            Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(7), ticket)).Status);
            var board = await server.PostAsync("GetLeaderboard", new { StatisticName = "outage" }, ticket);
            // The score went from 5 to 7 on the same account, which shows that writing and reading
            // both work again.
            Assert.Equal(7, board.Data.GetProperty("Leaderboard")[0].GetProperty("StatValue").GetInt32());
            Assert.Equal(playerId, board.Data.GetProperty("Leaderboard")[0].GetProperty("PlayFabId").GetString());
        }
        finally
        {
            cluster.Stop();
        }
    }

    [SkippableFact]
    public async Task A_node_started_while_PostgreSQL_is_down_stays_up_unready_and_becomes_ready_once_it_is_back()
    {
        BackendServer.SkipWithoutPostgres();
        var cluster = PostgresCluster.Start(durable: false);
        try
        {
            // The database has to be created while the cluster still runs; the result serves as
            // the node's connection string.
            var database = await cluster.CreateDatabaseAsync();
            cluster.Kill();
            // StartAsync must return normally although the database cannot be reached.
            await using var node = await EmbeddedBackend.StartAsync(new BackendOptions { TitleId = BackendServer.TITLE_ID, Storage = StorageKind.Postgres, PostgresConnectionString = database });
            using var http = new HttpClient();
            Assert.Equal(503, (int)(await http.GetAsync(new Uri(node.BaseAddress, "/readyz"))).StatusCode);
            Assert.Equal(200, (int)(await http.GetAsync(new Uri(node.BaseAddress, "/healthz"))).StatusCode);
            var login = await http.PostAsync(new Uri(node.BaseAddress, "/Client/LoginWithEmailAddress"), new StringContent(
                $$"""{"TitleId":"{{BackendServer.TITLE_ID}}","Email":"a@quorrin-test.com","Password":"Secret123"}""", System.Text.Encoding.UTF8, "application/json"));
            (await RawAnswer.ReadAsync(login)).AssertError(503, BackendErrorCode.ServiceUnavailable);

            cluster.Restart();
            // Polls, unlike the test above: a node that started without its database may need a
            // moment after the restart before it reports ready.
            Assert.True(await Poll.UntilAsync(async () => (await http.GetAsync(new Uri(node.BaseAddress, "/readyz"))).IsSuccessStatusCode));
        }
        finally
        {
            // Runs after a failed assertion as well, so no cluster is left behind.
            cluster.Stop();
        }
    }
}
