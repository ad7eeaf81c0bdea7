/*
 * Exercises the leaderboard calls of a running backend on SQLite and on Postgres. A test registers
 * fresh players, posts values with their tickets and reads the board back, so it sees only what a
 * client would see. The server comes from a class fixture and is shared by the tests of one
 * provider, so boards outlive the test that filled them. Tests that compare a whole board
 * therefore post to a new statistic name, and those that use the shared "quorrin" statistic look
 * up their own player's row. The cases cover ranking and paging, combining of values, profile
 * fields, and reads that must not be stale after a write.
 */
using System.Text.Json;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Endpoints;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class LeaderboardTests(ServerFixture fixture)
{
    /// <summary>
    /// The base class is abstract, so xUnit runs the inherited tests only through a concrete class
    /// like this one. The class fixture is built once for the class and handed to each test
    /// instance, which is why the tests share one server and its data.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : LeaderboardTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : LeaderboardTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    /// <summary>
    /// A test that expects an exact list needs a name from here, because rows left under a reused
    /// name would appear on its board.
    /// </summary>
    private static string NewStatistic() => TestStatistics.Fresh();

    /// <summary>
    /// The answer's status is not checked here, so a refused post shows only when a later board
    /// assertion finds the value missing. Tests that care about the status call the server
    /// directly.
    /// </summary>
    private Task Post(string ticket, string statistic, int value) =>
        Server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = value } } }, ticket);

    /// <summary>
    /// Fails the test unless the read answers 200, then keeps the rows in the order the server sent
    /// them. Callers compare that order as well as the Position field, so the list must not be
    /// sorted here.
    /// </summary>
    private async Task<List<(string Id, int Value, int Position)>> Board(string ticket, string statistic, int start = 0, int count = 100)
    {
        var answer = await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = start, MaxResultsCount = count }, ticket);
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("Leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32(), e.GetProperty("Position").GetInt32()))
            .ToList();
    }

    /// <summary>
    /// A name without any posts is no error: the answer still carries a Leaderboard array of length
    /// 0 and a Version of 0.
    /// </summary>
    [SkippableFact]
    public async Task A_statistic_nobody_posted_gives_an_empty_leaderboard()
    {
        var (_, ticket) = await Server.RegisterAsync();
        var answer = await Server.PostAsync("GetLeaderboard", new { StatisticName = NewStatistic(), StartPosition = 0, MaxResultsCount = 20 }, ticket);
        Assert.Equal(0, answer.Data.GetProperty("Leaderboard").GetArrayLength());
        Assert.Equal(0, answer.Data.GetProperty("Version").GetInt32());
    }

    [SkippableFact]
    public async Task Highest_first_with_zero_based_positions_and_pages_that_keep_the_overall_position()
    {
        var statistic = NewStatistic();
        var players = new List<(string Id, string Ticket)>();
        // The values are neither ascending nor descending in posting order, so a board that merely
        // returned rows as they were inserted would fail.
        foreach (var value in new[] { 5, 40, 12, 3 })
        {
            var player = await Server.RegisterAsync();
            players.Add(player);
            await Post(player.Ticket, statistic, value);
        }
        var ids = players.Select(p => p.Id).ToArray();

        // Players 0 to 3 hold 5, 40, 12 and 3, so the ranking by value is player 1, 2, 0, 3 at
        // positions 0 to 3.
        Assert.Equal([(ids[1], 40, 0), (ids[2], 12, 1), (ids[0], 5, 2), (ids[3], 3, 3)], await Board(players[0].Ticket, statistic));
        // Starting at 1 skips the 40 and takes two rows. Their positions stay 1 and 2, counted
        // over the whole board and not from the start of the page.
        Assert.Equal([(ids[2], 12, 1), (ids[0], 5, 2)], await Board(players[0].Ticket, statistic, start: 1, count: 2));
        // A start beyond the four rows is an empty page with status 200, as Board checks the
        // status first.
        Assert.Empty(await Board(players[0].Ticket, statistic, start: 10));
    }

    [SkippableFact]
    public async Task Equal_values_rank_by_who_reached_the_value_first_and_reposting_it_keeps_the_place()
    {
        var statistic = NewStatistic();
        // Registration order is first, second, third, while the posts below come from second,
        // first, third. A tie broken by registration would give a different board.
        var first = await Server.RegisterAsync();
        var second = await Server.RegisterAsync();
        var third = await Server.RegisterAsync();
        await Post(second.Ticket, statistic, 9);
        await Post(first.Ticket, statistic, 9);
        await Post(third.Ticket, statistic, 9);
        // Second already holds 9, so this post changes no value. If it renewed the time the value
        // was reached, the order would become first, third, second.
        await Post(second.Ticket, statistic, 9);

        var board = await Board(first.Ticket, statistic);

        Assert.Equal([second.PlayerId, first.PlayerId, third.PlayerId], board.Select(e => e.Id));
        Assert.Equal([0, 1, 2], board.Select(e => e.Position));
    }

    /// <summary>
    /// The peak sits in the middle of 3, 8, 5, so the result tells the rules apart: 8 is the best
    /// value, 5 the last and 3 the first.
    /// </summary>
    [SkippableTheory]
    [InlineData("quorrin", new[] { 3, 8, 5 }, 8)]        // the level statistic keeps its best value
    [InlineData("other-stat", new[] { 3, 8, 5 }, 5)]     // any other statistic keeps the last value
    public async Task Successive_values_combine_as_configured_for_the_statistic(string prefix, int[] values, int expected)
    {
        // Only the prefix "quorrin" is used as a statistic name. Any other prefix just selects a
        // fresh name, which then falls under the rule for statistics without settings of their
        // own.
        var statistic = prefix == "quorrin" ? "quorrin" : TestStatistics.Fresh();
        var (playerId, ticket) = await Server.RegisterAsync();
        foreach (var value in values)
            await Post(ticket, statistic, value);

        var answer = await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, MaxResultsCount = 100 }, ticket);
        // The "quorrin" board also holds players of other tests, so the row is found by player id.
        // Single throws if the player is not among the 100 rows asked for or is listed twice.
        var mine = answer.Data.GetProperty("Leaderboard").EnumerateArray().Single(e => e.GetProperty("PlayFabId").GetString() == playerId);
        Assert.Equal(expected, mine.GetProperty("StatValue").GetInt32());
    }

    [SkippableFact]
    public async Task Profile_fields_come_only_as_asked_and_closed_fields_are_refused()
    {
        var statistic = NewStatistic();
        var (_, ticket) = await Server.RegisterAsync();
        await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Astro" }, ticket);
        await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = "https://pictures.example/astro.png" }, ticket);
        await Post(ticket, statistic, 1);

        // Row 0 is this player's because the statistic is new and nobody else posts to it.
        JsonElement Entry(RawAnswer a) => a.Data.GetProperty("Leaderboard")[0];
        var both = Entry(await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true } }, ticket));
        Assert.Equal("Astro", both.GetProperty("DisplayName").GetString());
        Assert.Equal("Astro", both.GetProperty("Profile").GetProperty("DisplayName").GetString());
        Assert.Equal("https://pictures.example/astro.png", both.GetProperty("Profile").GetProperty("AvatarUrl").GetString());

        // The avatar was set above, so its absence here comes from the constraint that was left
        // out and not from missing data.
        var nameOnly = Entry(await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, ProfileConstraints = new { ShowDisplayName = true } }, ticket));
        Assert.False(nameOnly.GetProperty("Profile").TryGetProperty("AvatarUrl", out _));
        // Without constraints the entry has no Profile property, not even an empty one.
        var none = Entry(await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0 }, ticket));
        Assert.False(none.TryGetProperty("Profile", out _));

        // A constraint for a field the server keeps closed fails the whole call with 400; it is
        // not silently dropped from the answer.
        var closed = await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, ProfileConstraints = new { ShowLocations = true } }, ticket);
        closed.AssertError(400, BackendErrorCode.RequestViewConstraintParamsNotAllowed);
    }

    [SkippableFact]
    public async Task An_empty_image_address_removes_the_avatar()
    {
        var statistic = NewStatistic();
        var (_, ticket) = await Server.RegisterAsync();
        // An avatar has to exist first, otherwise the missing field at the end would prove nothing
        // about removal.
        await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = "https://pictures.example/a.png" }, ticket);
        Assert.Equal(200, (await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = "" }, ticket)).Status);
        await Post(ticket, statistic, 1);

        var entry = (await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, ProfileConstraints = new { ShowAvatarUrl = true } }, ticket))
            .Data.GetProperty("Leaderboard")[0];
        // The property itself must be gone. TryGetProperty would still return true for a null or
        // an empty string, so neither counts as removed. Profile must be there, or GetProperty
        // throws.
        Assert.False(entry.GetProperty("Profile").TryGetProperty("AvatarUrl", out _));
    }

    /// <summary>The first page is read (and kept) between two calls; the second call posts to two statistics at once and
    /// the board of the second one is read again. Values are "name=value" with "level" for the kept-best statistic.</summary>
    [SkippableTheory]
    [InlineData("level=5 last=5", "level=3 last=8", 8)]   // the call's first statistic keeps its value, the second changes
    [InlineData("level=5 last=5", "level=9 last=2", 2)]   // both change, the read one downwards
    [InlineData("level=5 last=5", "last=8 level=3", 8)]   // the same, the other way round
    public async Task A_first_page_read_between_two_calls_shows_what_the_second_changed(string first, string second, int expected)
    {
        var last = NewStatistic();
        var (playerId, ticket) = await Server.RegisterAsync();
        // Turns "level=3 last=8" into two entries of one call, 3 for "quorrin" and 8 for the fresh
        // statistic, in the order written. That order matters, since the rows differ in which
        // statistic comes first.
        object Call(string posts) => new
        {
            Statistics = posts.Split(' ').Select(p => p.Split('=')).Select(p => new { StatisticName = p[0] == "level" ? "quorrin" : last, Value = int.Parse(p[1]) }).ToArray(),
        };
        async Task<int> Mine(string statistic) => (await Board(ticket, statistic)).Single(e => e.Id == playerId).Value;

        Assert.Equal(200, (await Server.PostAsync("UpdatePlayerStatistics", Call(first), ticket)).Status);
        // This read is part of the scenario and not just a check: it makes the server produce the
        // first page before the second call changes it. Without it no earlier page could be served
        // by mistake.
        Assert.Equal(5, await Mine(last));
        Assert.Equal(200, (await Server.PostAsync("UpdatePlayerStatistics", Call(second), ticket)).Status);

        // The expected number belongs to the "last" statistic only. In the first row the level
        // stays at 5 because 3 is lower, while "last" goes from 5 to 8; a page dropped only when
        // the call's first statistic changes would still show 5.
        Assert.Equal(expected, await Mine(last));
    }

    [SkippableFact]
    public async Task A_read_right_after_a_change_of_score_name_or_avatar_shows_the_change()
    {
        var statistic = NewStatistic();
        var (_, ticket) = await Server.RegisterAsync();
        await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Before" }, ticket);
        await Post(ticket, statistic, 1);
        // Sends the identical request on each use, so a kept page would match it. The result puts
        // name, value and avatar in one string, with "-" where the entry has no avatar.
        async Task<string> Top()
        {
            var entry = (await Server.PostAsync("GetLeaderboard", new
            {
                StatisticName = statistic,
                StartPosition = 0,
                MaxResultsCount = 20,
                ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true }
            }, ticket)).Data.GetProperty("Leaderboard")[0];
            var avatar = entry.GetProperty("Profile").TryGetProperty("AvatarUrl", out var a) ? a.GetString() : "-";
            return $"{entry.GetProperty("DisplayName").GetString()} {entry.GetProperty("StatValue").GetInt32()} {avatar}";
        }

        // The read before each change matters as much as the one after it, because only a page
        // that was already read can turn stale. Score, name and avatar change one at a time, so a
        // failure points to the write that was not seen.
        Assert.Equal("Before 1 -", await Top());
        await Post(ticket, statistic, 2);
        Assert.Equal("Before 2 -", await Top());
        await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "After" }, ticket);
        Assert.Equal("After 2 -", await Top());
        await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = "https://pictures.example/p.png" }, ticket);
        Assert.Equal("After 2 https://pictures.example/p.png", await Top());
    }

    [SkippableFact]
    public async Task A_call_changes_only_the_statistics_of_the_ticket_s_own_player()
    {
        var statistic = NewStatistic();
        var alice = await Server.RegisterAsync();
        var bob = await Server.RegisterAsync();
        await Post(alice.Ticket, statistic, 10);
        // A player id in the body is no way to write for someone else: unknown fields are ignored.
        await Server.PostAsync("UpdatePlayerStatistics", $$"""{"PlayFabId":"{{alice.PlayerId}}","Statistics":[{"StatisticName":"{{statistic}}","Value":99}]}""", bob.Ticket);

        // Bob's ticket decides whose value is written. Had the id in the body counted, Alice would
        // show 99 and Bob would have no row.
        Assert.Equal([(bob.PlayerId, 99, 0), (alice.PlayerId, 10, 1)], await Board(alice.Ticket, statistic));
    }
}
