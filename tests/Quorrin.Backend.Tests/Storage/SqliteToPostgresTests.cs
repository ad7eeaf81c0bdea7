using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>Moving a board from the SQLite file of one server to PostgreSQL with the server's --migrate-from-sqlite command.</summary>
public sealed class SqliteToPostgresTests
{
    private static object Post(string statistic, int value) => new { Statistics = new[] { new { StatisticName = statistic, Value = value } } };

    private static async Task<List<(string, int)>> Board(BackendServer server, string ticket) =>
        (await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", MaxResultsCount = 100 }, ticket)).Data.GetProperty("Leaderboard")
            .EnumerateArray().Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32())).ToList();

    private static Task<int> Migrate(BackendServer from, BackendServer to) => BackendApp.RunStandaloneAsync(
        ["--migrate-from-sqlite", from.DatabasePath, "--Backend:Storage=Postgres", "--Backend:PostgresConnectionString=" + to.PostgresConnectionString]);

    [SkippableFact]
    public async Task Everything_is_copied_rankings_and_logins_carry_over_and_a_second_run_brings_the_copy_up_to_date()
    {
        await using var postgres = await BackendServer.StartAsync(StorageKind.Postgres);
        await using var sqlite = await BackendServer.StartAsync(StorageKind.Sqlite);
        var email = BackendServer.NewEmail();
        var players = new List<(string Id, string Ticket)> { await sqlite.RegisterAsync(email) };
        for (var i = 0; i < 5; i++)
            players.Add(await sqlite.RegisterAsync());
        // Equal values in an order that differs from the players' ids, so only the copied reach order ranks them right.
        foreach (var (player, value) in players.Zip(new[] { 4, 9, 4, 4, 9, 1 }).Reverse())
            Assert.Equal(200, (await sqlite.PostAsync("UpdatePlayerStatistics", Post("quorrin", value), player.Ticket)).Status);
        await sqlite.PostAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["skin"] = "gold" } }, players[0].Ticket);
        await sqlite.PostAsync("SendAccountRecoveryEmail", new { TitleId = BackendServer.TITLE_ID, Email = email });
        var before = await Board(sqlite, players[0].Ticket);

        await postgres.RestartAsync(async () => Assert.Equal(0, await Migrate(sqlite, postgres)));

        Assert.Equal(before, await Board(postgres, players[0].Ticket));
        Assert.Equal(1L, await postgres.QueryAsync($"SELECT data_version FROM players WHERE id = '{players[0].Id}'", r => { r.Read(); return r.GetInt64(0); }));
        Assert.Equal(1L, await postgres.QueryAsync($"SELECT COUNT(*) FROM outbox WHERE recipient = '{email}'", r => { r.Read(); return r.GetInt64(0); }));

        // More play on the old server, then the command again (the tickets the old server gave out work here, reading
        // does not change the copy): the copy follows, and a tie reached later still ranks after.
        var newcomer = await sqlite.RegisterAsync();
        await sqlite.PostAsync("UpdatePlayerStatistics", Post("quorrin", 9), newcomer.Ticket);
        await sqlite.PostAsync("UpdatePlayerStatistics", Post("quorrin", 12), players[5].Ticket);
        var later = await Board(sqlite, players[0].Ticket);
        await postgres.RestartAsync(async () => Assert.Equal(0, await Migrate(sqlite, postgres)));
        Assert.Equal(later, await Board(postgres, players[0].Ticket));
        Assert.Equal(200, (await postgres.PostAsync("LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD })).Status);

        var last = await postgres.RegisterAsync();
        await postgres.PostAsync("UpdatePlayerStatistics", Post("quorrin", 9), last.Ticket);
        Assert.Equal(later.Take(4).Append((last.PlayerId, 9)), (await Board(postgres, players[0].Ticket)).Take(5));
    }

    [SkippableFact]
    public async Task A_copy_that_does_not_match_is_reported_and_nothing_is_committed()
    {
        await using var postgres = await BackendServer.StartAsync(StorageKind.Postgres);
        await using var sqlite = await BackendServer.StartAsync(StorageKind.Sqlite);
        await sqlite.RegisterAsync();
        // A player only PostgreSQL has: the counts cannot match, so the command refuses to call the copy verified.
        var extra = await postgres.RegisterAsync();

        await postgres.RestartAsync(async () => Assert.Equal(1, await Migrate(sqlite, postgres)));

        Assert.Equal([extra.PlayerId], await postgres.QueryAsync("SELECT id FROM players",
            r => { var ids = new List<string>(); while (r.Read()) ids.Add(r.GetString(0)); return ids; }));
    }
}
