/*
 * Checks the counts that AnalyticsStore.FunnelAsync makes of stored events, on two database
 * providers. The nested classes inherit the tests, each bound to its provider's fixture. A test
 * hands rows to Report, which writes them through the server's storage and reads back one
 * FunnelReport for a fixed window and page of levels. The tests of a class share a server, so each
 * must pass a day number of its own.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Analytics;

/// <summary>The funnel as the database counts it. Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class FunnelReportTests(ServerFixture fixture)
{
    public sealed class OnSqlite(SqliteServerFixture fixture) : FunnelReportTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : FunnelReportTests(fixture), IClassFixture<PostgresServerFixture>;

    private const long DAY = 86_400_000;

    /// <summary>
    /// Seconds counts from the start of the test's window, so 86,410 falls on its second day.
    /// </summary>
    private sealed record Row(string Install, string Name, int? Level, double Seconds, AnalyticsSource Source = AnalyticsSource.Player);

    /// <summary>Stores the rows in a day of their own, so tests sharing the server do not see each other's events.</summary>
    private async Task<FunnelReport> Report(int day, params Row[] rows)
    {
        var server = fixture.Server;
        // Rounds the server's clock down to midnight UTC, goes back 60 days, then forward three
        // days per test number. The window read is two days long, so test 0 covers offsets 0 and
        // 1, test 1 covers 3 and 4, and a free day lies between.
        var start = DateTimeOffset.FromUnixTimeMilliseconds((server.Time.GetUtcNow().ToUnixTimeMilliseconds() / DAY - 60 + 3 * day) * DAY);
        var store = server.Host.Services.GetRequiredService<AnalyticsStore>();
        var tag = Guid.NewGuid().ToString("N")[..8];
        await server.Host.Services.GetRequiredService<IStorage>().WriteAsync(async scope =>
        {
            // Ids count up in row order, e0000000, e0000001 and so on, so no two events of a call
            // share one.
            var n = 0;
            foreach (var row in rows)
                await store.AddAsync(scope, tag + row.Install, row.Source, [new AnalyticsEvent($"e{n++:D7}", start.ToUnixTimeMilliseconds() + (long)(row.Seconds * 1000), row.Name, row.Level, null, null)], 0);
            return true;
        });
        return await store.FunnelAsync(new FunnelFilter(start, start.AddDays(2), 1, 50, VerifiedPlayersOnly: false));
    }

    [SkippableFact]
    public async Task A_continue_counts_for_the_level_last_started_and_time_to_complete_runs_from_the_first_start()
    {
        var report = await Report(0,
            new("a", FunnelReport.START_LEVEL, 3, 0),
            new("a", FunnelReport.PRESS_SAVE_ME, null, 20),
            new("a", FunnelReport.START_LEVEL, 3, 30),       // the continue starts the level again
            new("a", FunnelReport.LEVEL_COMPLETE, 3, 70),
            new("a", FunnelReport.START_LEVEL, 4, 80),
            new("b", FunnelReport.PRESS_SAVE_ME, null, 5),   // another installation's first event: no level started yet
            new("b", FunnelReport.START_LEVEL, 3, 10),
            new("b", FunnelReport.LEVEL_COMPLETE, 3, 40));

        // Level 3 is started by a at 0 and 30 and by b at 10, which makes three. Only a's request
        // at 20 follows a start, so one continue counts.
        var three = report.Of(AnalyticsSource.Player, 3)!;
        Assert.Equal((3, 2, 1), (three.Started, three.Completed, three.ContinuesAsked));
        Assert.Equal(2.0 / 3, three.CompletionRate);
        // a takes 70 - 0 seconds and b 40 - 10, so the median is 50; timed from a's restart it
        // would be 35.
        Assert.Equal((70 + 30) / 2.0, three.MedianSecondsToComplete);
        var four = report.Of(AnalyticsSource.Player, 4)!;
        Assert.Equal((1, 0, null), (four.Started, four.Completed, four.MedianSecondsToComplete));
        Assert.Empty(report.Levels[AnalyticsSource.Autopilot]);
        Assert.Equal(4, report.HighestLevel);
    }

    [SkippableFact]
    public async Task Players_and_the_autopilot_are_counted_apart_and_active_installations_once_a_day()
    {
        // In seconds, to match Row.Seconds; DAY is in milliseconds.
        var day = 86_400.0;
        var report = await Report(1,
            new("p1", FunnelReport.START_LEVEL, 1, 0),
            new("p1", FunnelReport.START_LEVEL, 1, 60),
            new("p1", FunnelReport.START_LEVEL, 1, day + 10),
            new("p2", FunnelReport.START_LEVEL, 1, 100),
            new("pilot", FunnelReport.START_LEVEL, 1, 0, AnalyticsSource.Autopilot),
            new("pilot", FunnelReport.LEVEL_COMPLETE, 1, 25, AnalyticsSource.Autopilot));

        Assert.Equal(4, report.Of(AnalyticsSource.Player, 1)!.Started);
        Assert.Equal(0.0, report.Of(AnalyticsSource.Player, 1)!.CompletionRate);
        Assert.Equal(1.0, report.Of(AnalyticsSource.Autopilot, 1)!.CompletionRate);
        // p1 starts twice on the first day but counts once there, beside p2; only p1 returns on
        // the second.
        Assert.Equal([(2, 1), (1, 0)], report.Daily.Select(d => (d.Players, d.Autopilot)));
        Assert.Equal(6, report.Events);
    }

    [SkippableFact]
    public async Task A_page_holds_its_own_levels_and_tells_how_far_the_levels_go()
    {
        var report = await Report(2,
            new("a", FunnelReport.START_LEVEL, 49, 0),
            new("a", FunnelReport.START_LEVEL, 50, 10),
            new("a", FunnelReport.START_LEVEL, 51, 20),
            new("a", FunnelReport.START_LEVEL, 120, 30));

        // 51 and 120 lie past the page's last level, 50, yet 120 still sets the highest level.
        Assert.Equal([49, 50], report.LevelNumbers);
        Assert.Equal(120, report.HighestLevel);
    }
}
