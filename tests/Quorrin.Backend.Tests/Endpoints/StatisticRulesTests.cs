/*
 * Checks the rules that guard the level statistic and the seasons, or versions, a statistic is
 * divided into. The tests of the abstract class start a server of their own per test, with the
 * default rules for "quorrin", so its board begins empty and can be compared as a whole. Time
 * moves by advancing the server's clock, never by waiting, and a test must advance it by two
 * seconds before it posts a higher level again. The last class runs the reset command against the
 * database file of a live server and checks its exit codes.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Endpoints;

/// <summary>The level statistic only grows by completing levels, so the server refuses what no level can be: a jump of
/// more than one level, raises faster than a level can be played, and names the title does not define.
/// Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class StatisticRulesTests(StorageKind storage)
{
    /// <summary>
    /// Passes a storage kind instead of a fixture, because a shared server would carry levels,
    /// clock and seasons from one test into the next.
    /// </summary>
    public sealed class OnSqlite() : StatisticRulesTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : StatisticRulesTests(StorageKind.Postgres);

    /// <summary>
    /// The Version property is null unless a test names a version; the posts without one go to the
    /// current version.
    /// </summary>
    private static object Post(int value, uint? version = null) =>
        new { Statistics = new[] { new { StatisticName = "quorrin", Value = value, Version = version } } };

    /// <summary>A server with the shipped rules of the level statistic.</summary>
    private Task<BackendServer> StartAsync() =>
        BackendServer.StartAsync(storage, o => o.Statistics["quorrin"] = new BackendOptions().Statistics["quorrin"]);

    /// <summary>
    /// Reads without asking for a version, so it shows the current season only. After a season is
    /// closed the same call returns the new, empty board.
    /// </summary>
    private static async Task<List<(string Id, int Value)>> Board(BackendServer server, string ticket)
    {
        var answer = await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0, MaxResultsCount = 100 }, ticket);
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("Leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32())).ToList();
    }

    /// <summary>
    /// A player without a value counts as level 0 and may rise by one, so 2 is the smallest value
    /// that must be refused and 1 the only raise that passes.
    /// </summary>
    [SkippableTheory]
    [InlineData(2147483647)]
    [InlineData(1000)]
    [InlineData(2)]
    public async Task A_value_no_level_can_reach_is_refused_and_changes_nothing(int value)
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();

        (await server.PostAsync("UpdatePlayerStatistics", Post(value), ticket)).AssertError(400, BackendErrorCode.InvalidUserStatistics);

        // The refusal must not leave a row behind, not even one with a lowered value.
        Assert.DoesNotContain(await Board(server, ticket), e => e.Id == playerId);
        // Passes without advancing the clock, which shows that a refused post does not start the
        // waiting interval.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(1), ticket)).Status);
        Assert.Equal([(playerId, 1)], await Board(server, ticket));
    }

    [SkippableFact]
    public async Task The_level_climbs_one_level_at_a_time_no_faster_than_the_interval()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();
        Task<RawAnswer> Send(int value) => server.PostAsync("UpdatePlayerStatistics", Post(value), ticket);

        Assert.Equal(200, (await Send(1)).Status);
        // From 1 to 2 is a permitted step, so only the interval can refuse it. That is why the
        // status is 429 here and 400 for a jump.
        var tooSoon = await Send(2);
        tooSoon.AssertError(429, BackendErrorCode.DataUpdateRateExceeded);
        // A missing header makes the comparison with null false, so this line demands both that
        // Retry-After is sent and that it is at least one second.
        Assert.True(tooSoon.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        // Posting a level already reached, or a lower one, raises nothing and is no breach.
        Assert.Equal(200, (await Send(1)).Status);
        // The lower value is accepted but not stored: the raise to 2 further down is a single step
        // only because the level is still 1.
        Assert.Equal(200, (await Send(0)).Status);

        server.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(200, (await Send(2)).Status);
        // With the interval over, the post of 4 can fail only for its size, 2 to 4 being two
        // levels. The 3 after it needs no further wait, because the refused 4 used up nothing.
        server.Time.Advance(TimeSpan.FromSeconds(2));
        (await Send(4)).AssertError(400, BackendErrorCode.InvalidUserStatistics);
        Assert.Equal(200, (await Send(3)).Status);

        Assert.Equal([(playerId, 3)], await Board(server, ticket));
    }

    [SkippableFact]
    public async Task Posts_sent_all_at_once_cannot_race_past_the_rules()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();

        // The expression 1 + i % 3 yields 1, 2, 3 over and over, so the thirty posts hold ten of
        // each value.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => server.PostAsync("UpdatePlayerStatistics", Post(1 + i % 3), ticket)));

        Assert.Contains(answers, a => a.Status == 200);
        // Whatever the order of arrival, 1 is the only reachable level while the clock stands
        // still. Before it 2 and 3 are jumps from nothing; after it 2 comes too soon and 3 is two
        // levels up. A check made apart from the write could let a higher value through.
        Assert.Equal([(playerId, 1)], await Board(server, ticket));
    }

    [SkippableFact]
    public async Task Junk_statistic_names_are_refused_and_use_up_nothing()
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();
        // Counts on across the calls, so 13 calls of 25 entries send 325 different names and none
        // is repeated.
        var name = 0;
        for (var call = 0; call < 13; call++)
        {
            var junk = Enumerable.Range(0, 25).Select(_ => new { StatisticName = $"junk{name++}", Value = 1 }).ToArray();
            (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = junk }, ticket)).AssertError(400, BackendErrorCode.StatisticNotFound);
        }

        // The table must stay empty: a refused name may not be stored even as a name. Convert
        // evens out the integer types in which the providers return a count.
        Assert.Equal(0L, await server.QueryAsync("SELECT COUNT(*) FROM statistic_names", r => { r.Read(); return Convert.ToInt64(r.GetValue(0)); }));
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(1), ticket)).Status);
    }

    [SkippableFact]
    public async Task A_new_season_starts_empty_refuses_writes_to_the_closed_one_and_keeps_it_readable()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(1), ticket)).Status);
        Assert.Equal(0, await LeaderboardVersion(server, ticket, null));

        // Taken from the running host's own services, so the season is closed inside the server
        // that then answers the calls below.
        var seasons = (StatisticSeasons)server.Host.Services.GetService(typeof(StatisticSeasons))!;
        // The result is the number of the version now open, not of the one just closed: version 0
        // closes and 1 is returned.
        Assert.Equal(1, await seasons.CloseCurrentVersionAsync("quorrin"));

        Assert.Empty(await Board(server, ticket));
        Assert.Equal(1, await LeaderboardVersion(server, ticket, null));
        // The closed season is reached only by asking for it with UseSpecificVersion. Version 2,
        // asked for below, does not exist yet and is an error instead of an empty board.
        var old = await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0, UseSpecificVersion = true, Version = 0 }, ticket);
        Assert.Equal(0, old.Data.GetProperty("Version").GetInt32());
        Assert.Equal(playerId, Assert.Single(old.Data.GetProperty("Leaderboard").EnumerateArray()).GetProperty("PlayFabId").GetString());
        (await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0, UseSpecificVersion = true, Version = 2 }, ticket))
            .AssertError(400, BackendErrorCode.LeaderboardVersionNotAvailable);

        // Clears the raise interval first, so that the two refusals that follow are about the
        // version: 0 is closed and 5 was never opened.
        server.Time.Advance(TimeSpan.FromSeconds(2));
        (await server.PostAsync("UpdatePlayerStatistics", Post(2, version: 0), ticket)).AssertError(400, BackendErrorCode.StatisticVersionClosedForWrites);
        (await server.PostAsync("UpdatePlayerStatistics", Post(2, version: 5), ticket)).AssertError(400, BackendErrorCode.StatisticVersionInvalid);
        // The player's level goes on from where it was: the next level is one more, not a jump from nothing.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(2, version: 1), ticket)).Status);
        Assert.Equal([(playerId, 2)], await Board(server, ticket));
        // The new 2 was written under version 1, and the row of the closed season still holds its
        // 1.
        Assert.Equal(1, await server.QueryAsync("SELECT value FROM statistics WHERE version = 0", r => { r.Read(); return r.GetInt32(0); }));
        Assert.Equal([0, 1], (await seasons.VersionsAsync("quorrin")).Select(v => v.Version));
    }

    /// <summary>
    /// Null names ask for whatever the player has, while a list acts as a filter. A name the player
    /// has no value for gives an empty list with status 200, not an error.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, true)]
    [InlineData(new[] { "quorrin" }, true)]
    [InlineData(new[] { "board-x" }, false)]
    public async Task A_player_reads_their_own_current_value_and_nobody_elses(string[]? names, bool listed)
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();
        var (_, other) = await server.RegisterAsync();
        // The other player stays at 1 while the caller rises to 2, so the value read shows whose
        // statistic was returned.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(1), other)).Status);
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(1), ticket)).Status);
        server.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", Post(2), ticket)).Status);

        Assert.Equal(listed ? [("quorrin", 2, 0u)] : [], await Own(server, ticket, names));
        var seasons = (StatisticSeasons)server.Host.Services.GetService(typeof(StatisticSeasons))!;
        await seasons.CloseCurrentVersionAsync("quorrin");
        // The new season has no value for the player yet, so nothing is listed, although the level
        // rule still remembers the old level.
        Assert.Empty(await Own(server, ticket, names));
    }

    private static async Task<List<(string Name, int Value, uint Version)>> Own(BackendServer server, string ticket, string[]? names)
    {
        var answer = await server.PostAsync("GetPlayerStatistics", new { StatisticNames = names }, ticket);
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("Statistics").EnumerateArray()
            .Select(e => (e.GetProperty("StatisticName").GetString()!, e.GetProperty("Value").GetInt32(), e.GetProperty("Version").GetUInt32())).ToList();
    }

    /// <summary>
    /// A null version turns UseSpecificVersion off, and the answer then reports the number of the
    /// current version.
    /// </summary>
    private static async Task<int> LeaderboardVersion(BackendServer server, string ticket, int? version) =>
        (await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0, UseSpecificVersion = version is not null, Version = version }, ticket))
            .Data.GetProperty("Version").GetInt32();
}

/// <summary>The operator's command: a new season from the command line, seen by a server that runs on the same file.</summary>
public sealed class ResetStatisticCommandTests
{
    [Fact]
    public async Task The_command_closes_the_current_version_and_the_running_server_shows_the_next()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite);
        var (_, ticket) = await server.RegisterAsync();
        // The first post is a 3, which the default level rules would refuse as a jump. This server
        // is started without them, so the value goes in at once.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "quorrin", Value = 3 } } }, ticket)).Status);

        Assert.Equal(0, await BackendApp.RunStandaloneAsync([BackendApp.RESET_STATISTIC, "quorrin", "--db", server.DatabasePath, "--title-id", BackendServer.TITLE_ID]));

        // The command changed the season through the file, behind the running server's back. The
        // test lets two seconds pass on the server's clock before it expects the change to be
        // visible.
        server.Time.Advance(TimeSpan.FromSeconds(2));
        var board = await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0 }, ticket);
        Assert.Equal(1, board.Data.GetProperty("Version").GetInt32());
        Assert.Empty(board.Data.GetProperty("Leaderboard").EnumerateArray());
    }

    /// <summary>
    /// The second row puts an option where the name belongs. It must be taken as an unknown
    /// statistic and refused with exit code 2, not read as the start of the options.
    /// </summary>
    [Theory]
    [InlineData("no-such-statistic")]
    [InlineData("--db")]
    public async Task The_command_refuses_a_statistic_the_server_does_not_define(string name)
    {
        using var folder = DatabaseFolder.New();
        Assert.Equal(2, await BackendApp.RunStandaloneAsync([BackendApp.RESET_STATISTIC, name, "--db", folder.File("b.db"), "--title-id", BackendServer.TITLE_ID]));
    }
}
