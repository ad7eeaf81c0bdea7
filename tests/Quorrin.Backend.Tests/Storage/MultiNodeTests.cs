/*
 * Runs several backend nodes on one PostgreSQL database and checks that what is done through one
 * holds on another: tickets, lockouts, statistics, bans, season closes and migrations.
 * BackendServer.StartAsync brings up the first node and StartNodeAsync a further one on the same
 * database. The first is mostly called with server.PostAsync, the other with PostTo, and Board
 * reads a ranking through either. A node answers partly from memory and learns of changes by a
 * notice that arrives after the changing call has returned, so such checks poll with
 * WithinASecond, while plain assertions cover what must hold at once.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Storage.Postgres;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>Two server nodes on one PostgreSQL database, as behind a load balancer: what one node does, the other sees.</summary>
public sealed class MultiNodeTests
{
    /// <summary>
    /// The serializer keeps these property names as written, so they are the field names of the
    /// request and cannot be renamed freely.
    /// </summary>
    private static object Post(string statistic, int value) => new { Statistics = new[] { new { StatisticName = statistic, Value = value } } };

    /// <summary>
    /// Takes the node as an argument, so one HttpClient serves them both and a test can choose the
    /// node call by call.
    /// </summary>
    private static async Task<RawAnswer> PostTo(EmbeddedBackend node, HttpClient http, string operation, object body, string? ticket = null)
    {
        // The leading slash makes the path start at the root of the node's address, whatever path
        // that address may carry.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(node.BaseAddress, "/Client/" + operation))
        {
            Content = new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json"),
        };
        // A login has no ticket yet, so the header is left out rather than sent empty.
        if (ticket is not null)
            request.Headers.Add("X-Authorization", ticket);
        return await RawAnswer.ReadAsync(await http.SendAsync(request));
    }

    /// <summary>
    /// Keeps the entries in the order the node sent them, so comparing the list with an expected
    /// one checks the ranking as well as the values.
    /// </summary>
    private static async Task<List<(string Id, int Value)>> Board(EmbeddedBackend node, HttpClient http, string ticket, string statistic)
    {
        var answer = await PostTo(node, http, "GetLeaderboard", new { StatisticName = statistic, MaxResultsCount = 100 }, ticket);
        // Checked before the data is read, so a refused call fails with its status and not with a
        // missing property.
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("Leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32())).ToList();
    }

    [SkippableFact]
    public async Task A_ticket_from_one_node_works_on_the_other_and_a_ticket_revoked_on_one_is_refused_on_both()
    {
        // With one session per player, a second login is enough to revoke the first ticket.
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres, o => o.MaxSessionsPerPlayer = 1);
        await using var other = await server.StartNodeAsync();
        var email = BackendServer.NewEmail();
        var (_, first) = await server.RegisterAsync(email);

        // The ticket was issued by the first node. Using it here also means the other node has met
        // it before it is revoked.
        Assert.Equal(200, (await PostTo(other, server.Http, "UpdatePlayerStatistics", Post("nodes", 3), first)).Status);

        // A login on the other node revokes the first ticket (one session per player here), for both nodes: on the first
        // as soon as the revocation's notice arrives.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        var login = await PostTo(other, server.Http, "LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD });
        Assert.Equal(200, login.Status);
        // The poll looks at the status alone, so the call after it repeats the request to check
        // the error code. Polls that come before the notice may still be accepted and store 4,
        // which does no harm because the test never reads the board.
        Assert.True(await WithinASecond(async () => (await server.PostAsync("UpdatePlayerStatistics", Post("nodes", 4), first)).Status == 401));
        (await server.PostAsync("UpdatePlayerStatistics", Post("nodes", 4), first)).AssertError(401, BackendErrorCode.InvalidSessionTicket);
        var second = login.Data.GetProperty("SessionTicket").GetString()!;
        // The opposite direction: this ticket came from the other node and is used on the first.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post("nodes", 4), second)).Status);
    }

    [SkippableFact]
    public async Task Wrong_passwords_on_one_node_lock_the_account_on_the_other()
    {
        // Three failures lock the account. Below, two go to the first node and one to the other,
        // so neither node reaches three by its own count and only a shared count can lock it.
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres, o => o.LoginLockout = new LoginLockoutOptions { MaxFailedAttempts = 3 });
        await using var other = await server.StartNodeAsync();
        var email = BackendServer.NewEmail();
        await server.RegisterAsync(email);
        object Login(string password) => new { TitleId = BackendServer.TITLE_ID, Email = email, Password = password };

        (await server.PostAsync("LoginWithEmailAddress", Login("Wrong1234"))).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);
        (await PostTo(other, server.Http, "LoginWithEmailAddress", Login("Wrong1234"))).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);
        (await server.PostAsync("LoginWithEmailAddress", Login("Wrong1234"))).AssertError(400, BackendErrorCode.InvalidEmailOrPassword);

        (await PostTo(other, server.Http, "LoginWithEmailAddress", Login(BackendServer.PASSWORD))).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
        (await server.PostAsync("LoginWithEmailAddress", Login(BackendServer.PASSWORD))).AssertError(400, BackendErrorCode.FailedLoginAttemptRateLimitExceeded);
    }

    [SkippableFact]
    public async Task Concurrent_updates_of_one_player_from_both_nodes_lose_none_and_ties_keep_the_order_they_were_reached_in()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres, o =>
        {
            // Under Sum each accepted call adds its 1, so 80 calls must end at exactly 80.
            o.Statistics["total"] = new StatisticDefinition { Aggregation = StatisticAggregation.Sum };
            // Under Max the values 1 to 80 may arrive in any order and the result must still be
            // 80.
            o.Statistics["best"] = new StatisticDefinition { Aggregation = StatisticAggregation.Max };
        });
        await using var other = await server.StartNodeAsync();
        var (playerId, ticket) = await server.RegisterAsync();

        // 2 x 40 calls at once, half to each node: a sum that lost an update would end below 80, a maximum could fall back.
        var calls = Enumerable.Range(1, 80).Select(i => PostTo(i % 2 == 0 ? server.Host : other, server.Http, "UpdatePlayerStatistics",
            new { Statistics = new object[] { new { StatisticName = "total", Value = 1 }, new { StatisticName = "best", Value = i } } }, ticket));
        // The query is lazy: WhenAll enumerates it, and that is what starts the calls. Enumerating
        // it a second time would send all 80 again and double the sum.
        Assert.All(await Task.WhenAll(calls), answer => Assert.Equal(200, answer.Status));
        Assert.Equal([(playerId, 80)], await Board(other, server.Http, ticket, "total"));
        Assert.Equal([(playerId, 80)], await Board(server.Host, server.Http, ticket, "best"));

        // The same value reached first on one node, then on the other: the first ranks higher, on both nodes.
        var early = await server.RegisterAsync();
        var late = await server.RegisterAsync();
        // This post is awaited before the next one starts, so it is certain which player reached 7
        // first even though the two go to different nodes.
        Assert.Equal(200, (await PostTo(other, server.Http, "UpdatePlayerStatistics", Post("tie", 7), early.Ticket)).Status);
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post("tie", 7), late.Ticket)).Status);
        List<(string, int)> expected = [(early.PlayerId, 7), (late.PlayerId, 7)];
        Assert.Equal(expected, await Board(server.Host, server.Http, ticket, "tie"));
        // This read also gives the other node a page with the old order, which the last step needs
        // in order to show that it is replaced.
        Assert.Equal(expected, await Board(other, server.Http, ticket, "tie"));

        // A change made on one node shows on the first page the other keeps in memory as soon as its notice arrives.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post("tie", 9), late.Ticket)).Status);
        // The late player goes from 7 to 9 and overtakes the early one, so a page that was kept
        // too long differs in both order and value.
        Assert.True(await WithinASecond(async () => (await Board(other, server.Http, ticket, "tie")).SequenceEqual([(late.PlayerId, 9), (early.PlayerId, 7)])));
    }

    /// <summary>How soon a node honours another node's change: its notice, not the lease of what it remembers (5 s), must bring it.</summary>
    private static Task<bool> WithinASecond(Func<Task<bool>> condition) =>
        Poll.UntilAsync(condition, TimeSpan.FromMilliseconds(20), TimeSpan.FromSeconds(1));

    [SkippableFact]
    public async Task A_ban_and_a_season_close_on_one_node_are_honoured_by_the_other_within_a_second()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        await using var other = await server.StartNodeAsync();
        // The checks expect exact lists and version 0, so the board's name must not have been used
        // before.
        var board = TestStatistics.Fresh();
        var (cheat, cheatTicket) = await server.RegisterAsync();
        var (_, ticket) = await server.RegisterAsync();
        Assert.Equal(200, (await PostTo(other, server.Http, "UpdatePlayerStatistics", Post(board, 50), cheatTicket)).Status);
        // The other node remembers the ticket, the bans and the page.
        Assert.Equal([(cheat, 50)], await Board(other, server.Http, cheatTicket, board));

        // The ban goes through the first node's own service, so the other node can know of it only
        // through the database and the notice.
        await server.Host.Services.GetRequiredService<Quorrin.Backend.Operator.ModerationActions>().BanAsync(new Quorrin.Backend.Moderation.Who("operator", null, null), cheat, "cheating");
        // 403 tells the ban from a revoked ticket, which answers 401.
        Assert.True(await WithinASecond(async () => (await PostTo(other, server.Http, "GetLeaderboard", new { StatisticName = board }, cheatTicket)).Status == 403));
        // Asked with the second player's ticket, since the banned one is refused. The page with
        // the 50 on it, read before the ban, must be gone too.
        Assert.Empty(await Board(other, server.Http, ticket, board));

        // Puts an entry on the board, so that the empty page expected after the close means
        // something.
        Assert.Equal(200, (await PostTo(other, server.Http, "UpdatePlayerStatistics", Post(board, 20), ticket)).Status);
        Assert.Equal(0, (await PostTo(other, server.Http, "GetLeaderboard", new { StatisticName = board }, ticket)).Data.GetProperty("Version").GetInt32());
        var opened = await server.Host.Services.GetRequiredService<StatisticSeasons>().CloseCurrentVersionAsync(board);
        // Version and length are taken from one answer, so a page with the new version but the old
        // entries does not pass.
        Assert.True(await WithinASecond(async () =>
        {
            var answer = await PostTo(other, server.Http, "GetLeaderboard", new { StatisticName = board }, ticket);
            return answer.Data.GetProperty("Version").GetInt32() == opened && answer.Data.GetProperty("Leaderboard").GetArrayLength() == 0;
        }));
    }

    [SkippableFact]
    public async Task A_node_whose_listening_connection_broke_drops_what_it_remembered_and_shows_what_it_missed()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        await using var other = await server.StartNodeAsync();
        var board = TestStatistics.Fresh();
        var (player, ticket) = await server.RegisterAsync();
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(board, 1), ticket)).Status);
        // Makes the other node read the page with the value 1 before the break, so there is
        // something outdated for it to drop.
        Assert.True(await WithinASecond(async () => (await Board(other, server.Http, ticket, board)).SequenceEqual([(player, 1)])));

        // Both nodes' listening connections end; a change committed before they listen again sends its notice to no one.
        var ended = await server.QueryAsync($"""
            SELECT pg_terminate_backend(pid) FROM pg_stat_activity
            WHERE datname = current_database() AND application_name = '{PostgresChangeListener.APPLICATION_NAME}'
            """, r => { var count = 0; while (r.Read()) count += r.GetBoolean(0) ? 1 : 0; return count; });
        // One listening connection for each of the two nodes. Any other count would mean that a
        // node was not cut off, or that something else was.
        Assert.Equal(2, ended);
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(board, 2), ticket)).Status);
        // Once both listen again (the node trusts its memory from then on), the other node shows the change it was not told of.
        Assert.True(await Poll.UntilAsync(async () => await server.QueryAsync($"""
            SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database()
                AND application_name = '{PostgresChangeListener.APPLICATION_NAME}' AND state = 'idle' AND query LIKE 'LISTEN%'
            """, r => { r.Read(); return r.GetInt64(0); }) == 2, TimeSpan.FromMilliseconds(20)));
        // Read once, without polling: a page kept from before the break would still show 1.
        Assert.Equal([(player, 2)], await Board(other, server.Http, ticket, board));
    }

    [SkippableFact]
    public async Task Once_a_season_is_closed_on_one_node_no_write_from_either_node_lands_in_it()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        await using var other = await server.StartNodeAsync();
        var board = TestStatistics.Fresh();
        var writers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => server.RegisterAsync()));
        var seasons = server.Host.Services.GetRequiredService<StatisticSeasons>();
        // A connection of its own, open before the close, so the rows are read the moment the close is committed.
        await using var witness = new NpgsqlConnection(server.PostgresConnectionString);
        await witness.OpenAsync();
        // Returns pairs of player and value, so a row that is overwritten later counts as a new
        // pair, just as an added row does.
        async Task<HashSet<(string, int)>> RowsOf(int version)
        {
            // The parameters have no names and are matched by position: the board is $1 and the
            // version $2.
            await using var command = new NpgsqlCommand("SELECT player_id, value FROM statistics WHERE name = $1 AND version = $2", witness) { Parameters = { new() { Value = board }, new() { Value = version } } };
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new HashSet<(string, int)>();
            while (await reader.ReadAsync())
                rows.Add((reader.GetString(0), reader.GetInt32(1)));
            return rows;
        }

        using var stop = new CancellationTokenSource();
        // Shared by the writers and raised atomically, so no two posts carry the same value and a
        // late overwrite cannot hide behind an equal number.
        var value = 0;
        var refused = 0;
        // ToList starts the writers now. Without it the lazy query would start them only at the
        // WhenAll below, after the last close.
        var writing = writers.Select((writer, i) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var answer = await PostTo(i % 2 == 0 ? server.Host : other, server.Http, "UpdatePlayerStatistics", Post(board, Interlocked.Increment(ref value)), writer.Ticket);
                // Counted rather than asserted, so the writer keeps up the load. A close must move
                // writes to the new season, not make them fail.
                if (answer.Status != 200)
                    Interlocked.Increment(ref refused);
            }
        })).ToList();
        var late = new List<(int Season, string Player, int Value)>();
        for (var round = 0; round < 5; round++)
        {
            // Gives the writers time to fill the open season, so the close falls among running
            // posts.
            await Task.Delay(100);
            // The call returns the number of the season it opened, so the closed one is one lower:
            // a result of 1 means season 0 was closed.
            var closed = await seasons.CloseCurrentVersionAsync(board) - 1;
            var atClose = await RowsOf(closed);
            // Leaves time for a write that was under way at the close to land in the wrong season.
            await Task.Delay(100);
            // Only pairs missing from the first reading remain. If a player had 40 at the close
            // and 43 now, the pair with 43 is reported.
            late.AddRange((await RowsOf(closed)).Except(atClose).Select(row => (closed, row.Item1, row.Item2)));
        }
        await stop.CancelAsync();
        // Waits for the posts still running, so the count of refusals is final, and passes on an
        // exception that ended a writer.
        await Task.WhenAll(writing);
        Assert.Empty(late);
        Assert.Equal(0, refused);
    }

    [SkippableFact]
    public async Task Nodes_starting_together_on_an_empty_database_apply_each_migration_once()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        EmbeddedBackend[] nodes = [];
        await server.RestartAsync(async () =>
        {
            // The inner block closes this connection before the nodes start.
            await using (var connection = server.Connect())
            {
                await connection.OpenAsync();
                await using var command = connection.CreateCommand();
                // Takes schema_migrations away with the other tables, so the nodes find no
                // migration recorded as applied.
                command.CommandText = "DROP SCHEMA public CASCADE; CREATE SCHEMA public;";
                await command.ExecuteNonQueryAsync();
            }
            // Five starts at once, so the nodes compete to apply the same migrations.
            nodes = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Task.Run(server.StartNodeAsync)));
        });
        // The nodes were created inside the callback and no using statement owns them, so the
        // finally block must stop them even when an assertion fails.
        try
        {
            var versions = await server.QueryAsync("SELECT version FROM schema_migrations ORDER BY version",
                r => { var list = new List<long>(); while (r.Read()) list.Add(r.GetInt64(0)); return list; });
            // Compared as an ordered list: a migration recorded twice would show as a repeated
            // version, a skipped one as a gap.
            Assert.Equal(PostgresMigrations.All.Select(m => (long)m.Version), versions);
            using var http = new HttpClient();
            foreach (var node in nodes)
                Assert.Equal(200, (int)(await http.GetAsync(new Uri(node.BaseAddress, "/readyz"))).StatusCode);
        }
        finally
        {
            foreach (var node in nodes)
                await node.DisposeAsync();
        }
    }
}
