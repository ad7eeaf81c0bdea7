/*
 * Exercises the analytics endpoints with hand-built requests and checks both the answer and what
 * reached the analytics_events table. Every test starts its own server on the storage kind given
 * by the nested class, often with options tightened so that a limit is quick to reach, and moves
 * that server's clock by hand instead of waiting. Requests normally carry an installation id from
 * AnalyticsInstall.RegisterAsync, since the server refuses ids it did not issue. The funnel test
 * writes its bulk rows straight into the store, then compares the report with and without the
 * verified filter.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Analytics;

/// <summary>What a sender who is not a game does to the analytics: made-up installations, forged levels and times,
/// floods, and a table that only grows. Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class AnalyticsAbuseTests(StorageKind storage)
{
    public sealed class OnSqlite() : AnalyticsAbuseTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : AnalyticsAbuseTests(StorageKind.Postgres);

    /// <summary>
    /// The level is an object so that each value keeps its own JSON type: 1.5 goes out as a
    /// fraction and "7" as a string. A null level becomes 1, and a null time becomes the wall
    /// clock, not the test server's clock.
    /// </summary>
    private static object Event(string id, string name = "Start level", object? level = null, long? time = null) =>
        new { Id = id, Time = time ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Name = name, Parameters = new Dictionary<string, object> { ["Level"] = level ?? 1 } };

    /// <summary>
    /// The path steps up out of the base that game calls such as UpdatePlayerStatistics are posted
    /// to. A ticket, when given, sends the batch as a signed-in player.
    /// </summary>
    private static Task<RawAnswer> Send(BackendServer server, string install, object[] events, string? ticket = null) =>
        server.PostAsync("../Analytics/WriteEvents", JsonSerializer.Serialize(new { TitleId = BackendServer.TITLE_ID, InstallId = install, Source = "Player", Events = events }), ticket);

    /// <summary>
    /// Counts the rows of all installations, which works because each test has a server to itself.
    /// Convert.ToInt64 takes whichever integer type the provider returns.
    /// </summary>
    private static Task<long> Stored(BackendServer server) =>
        server.QueryAsync("SELECT COUNT(*) FROM analytics_events", r => { r.Read(); return Convert.ToInt64(r.GetValue(0)); });

    private Task<BackendServer> StartAsync(Action<AnalyticsOptions>? configure = null) =>
        BackendServer.StartAsync(storage, o => configure?.Invoke(o.Analytics));

    [SkippableFact]
    public async Task An_installation_id_the_server_did_not_issue_is_refused_and_one_it_issued_is_taken()
    {
        await using var server = await StartAsync();
        var issued = await AnalyticsInstall.RegisterAsync(server);
        // Only the last character changes, and always to a different one: an id ending in 7 now
        // ends in 0, one ending in 0 now ends in 1. Length and all other characters stay those of
        // an issued id.
        var forged = issued[..^1] + (issued[^1] == '0' ? '1' : '0');

        foreach (var madeUp in new[] { Guid.NewGuid().ToString("N"), forged })
            (await Send(server, madeUp, [Event("forged01")])).AssertError(401, BackendErrorCode.NotAuthenticated);

        // Checked before the honest batch goes out, so that the later count of 1 can only be the
        // honest event.
        Assert.Equal(0, await Stored(server));
        Assert.Equal(200, (await Send(server, issued, [Event("honest01")])).Status);
        Assert.Equal(1, await Stored(server));
    }

    public static TheoryData<string, object> ForgedLevels => new()
    {
        { "the largest int", 2147483647 },
        { "negative", -5 },
        { "zero", 0 },
        { "past the table", 1001 },
        { "not whole", 1.5 },
        { "a text", "7" },
    };

    [SkippableTheory]
    [MemberData(nameof(ForgedLevels))]
    public async Task A_level_outside_the_level_table_refuses_the_batch(string why, object level)
    {
        await using var server = await StartAsync();
        var install = await AnalyticsInstall.RegisterAsync(server);

        // The good event comes first in the batch, so a server that stored events one by one until
        // the bad one would leave a row and fail the count below.
        var answer = await Send(server, install, [Event("good0001", level: 1000), Event("bad00001", level: level)]);

        // Asserted ahead of AssertError so that a failure names the kind of forged level.
        Assert.True(answer.Status == 400, $"{why}: {answer.Status}");
        answer.AssertError(400, BackendErrorCode.InvalidParams);
        Assert.Equal(0, await Stored(server));
    }

    /// <summary>
    /// Minutes from the server's now: -44,640 is 31 days back, one day beyond the 30-day retention
    /// set below, and 1,500 is 25 hours ahead.
    /// </summary>
    [SkippableTheory]
    [InlineData(-31 * 24 * 60)]
    [InlineData(25 * 60)]
    public async Task A_time_outside_the_sane_window_refuses_the_batch(int minutesFromNow)
    {
        await using var server = await StartAsync(a => a.Retention = TimeSpan.FromDays(30));
        var install = await AnalyticsInstall.RegisterAsync(server);
        var at = server.Time.GetUtcNow().AddMinutes(minutesFromNow).ToUnixTimeMilliseconds();

        (await Send(server, install, [Event("when0001", time: at)])).AssertError(400, BackendErrorCode.InvalidParams);
        Assert.Equal(0, await Stored(server));
    }

    [SkippableFact]
    public async Task Installations_events_and_addresses_each_have_a_budget_and_a_refused_batch_stores_nothing()
    {
        // The burst is what can be spent at once and the rate is what comes back with time. The
        // address burst of 250 is below the 300 that two full installations could spend, so the
        // address limit can be reached while an installation still has budget of its own.
        await using var server = await StartAsync(a =>
        {
            a.EventsPerInstallBurst = 150;
            a.EventsPerInstallPerMinute = 60;
            a.EventsPerAddressBurst = 250;
            a.EventsPerAddressPerMinute = 60;
            a.InstallsPerAddressBurst = 3;
            a.InstallsPerAddressPerHour = 1;
        });
        var installs = new List<string>();
        for (var i = 0; i < 3; i++)
            installs.Add(await AnalyticsInstall.RegisterAsync(server));
        var fourth = await server.PostAsync("../Analytics/RegisterInstall", new { TitleId = BackendServer.TITLE_ID });
        fourth.AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
        Assert.True(fourth.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        // Each prefix gives 100 ids of its own, aa000000 to aa000099 for example, so no batch is
        // taken for a repeat of another.
        object[] Batch(string prefix) => Enumerable.Range(0, 100).Select(i => Event($"{prefix}{i:D6}")).ToArray();

        Assert.Equal(200, (await Send(server, installs[0], Batch("aa"))).Status);
        // The installation's budget: 150, so a second batch of 100 is refused whole.
        (await Send(server, installs[0], Batch("ab"))).AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
        // This passes only if the refused batch took nothing from the address: 100 + 100 is within
        // 250, while 300 would not be.
        Assert.Equal(200, (await Send(server, installs[1], Batch("ba"))).Status);
        // The address's budget: 250 for every installation behind it.
        var overAddress = await Send(server, installs[2], Batch("ca"));
        overAddress.AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
        Assert.True(overAddress.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        // The 200 rows are batches aa and ba; ab and ca left nothing, not even the 50 events that
        // would still have fitted.
        Assert.Equal(200, await Stored(server));

        // Two minutes at 60 a minute give back 120, which with the 50 left on the address covers
        // the next batch of 100.
        server.Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(200, (await Send(server, installs[2], Batch("cb"))).Status);
    }

    [SkippableFact]
    public async Task Past_the_retention_period_and_the_size_cap_the_oldest_events_go_first_and_are_counted()
    {
        // SweepEvery is far longer than the 25.5 hours the clock moves below, so no interval falls
        // due and the explicit SweepOnceAsync does the deleting.
        await using var server = await StartAsync(a =>
        {
            a.Retention = TimeSpan.FromDays(10);
            a.MaxEvents = 5;
            a.SweepEvery = TimeSpan.FromDays(30);
        });
        var install = await AnalyticsInstall.RegisterAsync(server);
        var now = server.Time.GetUtcNow();
        // Level 1 is the oldest at nine days and each next level is an hour younger, so the levels
        // left after the sweep tell which events went. All are inside the ten days when sent, or
        // the batch would be refused.
        var events = Enumerable.Range(0, 8).Select(i => Event($"old{i:D5}", level: i + 1, time: now.AddDays(-9).AddHours(i).ToUnixTimeMilliseconds())).ToArray();
        Assert.Equal(200, (await Send(server, install, events)).Status);
        // Level 1 is now 10 days and 1.5 hours old, level 2 is 10 days and 0.5 hours, and level 3
        // is half an hour short of ten days. The half hour keeps every event off the exact
        // boundary.
        server.Time.Advance(TimeSpan.FromHours(24 + 1.5));

        await server.Host.Services.GetRequiredService<AnalyticsSweeper>().SweepOnceAsync();

        // Two are past the period (9 days and 9 days one hour old, now past ten); of the six left the oldest goes for the cap.
        var levels = await server.QueryAsync("SELECT level FROM analytics_events ORDER BY occurred_at", r => { var l = new List<long>(); while (r.Read()) l.Add(Convert.ToInt64(r.GetValue(0))); return l; });
        Assert.Equal([4L, 5L, 6L, 7L, 8L], levels);
        Assert.Equal([("dropped past retention", 2L), ("dropped past the cap", 1L)],
            (await server.Host.Services.GetRequiredService<AnalyticsStore>().DroppedAsync()).OrderBy(d => d.Name));
    }

    [SkippableFact]
    public async Task Two_thousand_forged_installations_do_not_move_the_funnel_of_players_with_a_level_on_the_board()
    {
        await using var server = await StartAsync(a => a.InstallsPerAddressBurst = 1000);
        var store = server.Host.Services.GetRequiredService<AnalyticsStore>();
        var t0 = server.Time.GetUtcNow().AddHours(-1);
        // Two players who play: one completes level 1 in 60 s, one fails it.
        for (var p = 0; p < 2; p++)
        {
            var (_, ticket) = await server.RegisterAsync();
            // Gives the player a value in the statistic the verified filter goes by; the ticket
            // sent with the events below ties them to that player.
            await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = AnalyticsStore.VERIFIED_STATISTIC, Value = 1 } } }, ticket);
            var install = await AnalyticsInstall.RegisterAsync(server);
            var mine = new List<object> { Event($"p{p}start0", time: t0.ToUnixTimeMilliseconds()) };
            if (p == 0)
                mine.Add(Event($"p{p}done00", "Level copmlete", time: t0.AddSeconds(60).ToUnixTimeMilliseconds()));
            Assert.Equal(200, (await Send(server, install, mine.ToArray(), ticket)).Status);
        }
        // Installations nobody plays on: each starts and completes level 1 in 3 s.
        await server.Host.Services.GetRequiredService<IStorage>().WriteAsync(async scope =>
        {
            // Writing through the store passes by registration and the rate budgets, which 2,000
            // installations from one address would exhaust.
            for (var i = 0; i < 2000; i++)
                await store.AddAsync(scope, $"forged-{i:D6}", AnalyticsSource.Player, [
                    new AnalyticsEvent($"s{i:D7}", t0.ToUnixTimeMilliseconds(), FunnelReport.START_LEVEL, 1, null, null),
                    new AnalyticsEvent($"c{i:D7}", t0.AddSeconds(3).ToUnixTimeMilliseconds(), FunnelReport.LEVEL_COMPLETE, 1, null, null)], 0);
            return true;
        });
        FunnelFilter Filter(bool verified) => new(t0.AddDays(-1), t0.AddDays(1), 1, 50, verified);

        var everyone = (await store.FunnelAsync(Filter(false))).Of(AnalyticsSource.Player, 1)!;
        var players = (await store.FunnelAsync(Filter(true))).Of(AnalyticsSource.Player, 1)!;

        // Everyone: 2,000 forged plus 2 players started, 2,000 plus 1 completed, and the median of
        // 2,000 times of 3 s and one of 60 s is 3. Verified only: 2 started, 1 completed in 60 s,
        // a rate of 1/2.
        Assert.Equal((2002, 2001, 3.0), (everyone.Started, everyone.Completed, everyone.MedianSecondsToComplete));
        Assert.Equal((2, 1, 60.0), (players.Started, players.Completed, players.MedianSecondsToComplete));
        Assert.Equal(0.5, players.CompletionRate);
    }
}

/// <summary>An installation id as a game gets it.</summary>
public static class AnalyticsInstall
{
    /// <summary>
    /// Each call spends one unit of the address's registration budget, so a test that lowers
    /// InstallsPerAddressBurst can make only that many calls.
    /// </summary>
    public static async Task<string> RegisterAsync(BackendServer server)
    {
        var answer = await server.PostAsync("../Analytics/RegisterInstall", new { TitleId = BackendServer.TITLE_ID });
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("InstallId").GetString()!;
    }
}
