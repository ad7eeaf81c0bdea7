using Quorrin.Backend.Analytics;

namespace Quorrin.Backend.Tests.Analytics;

public sealed class FunnelReportTests
{
    private const long T0 = 1_790_000_000_000;
    private static FunnelRow Row(string install, string name, int? level, double seconds, AnalyticsSource source = AnalyticsSource.Player) =>
        new(install, source, name, level, T0 + (long)(seconds * 1000));

    [Fact]
    public void A_continue_counts_for_the_level_last_started_and_time_to_complete_runs_from_the_first_start()
    {
        var report = FunnelReport.Build([
            Row("a", FunnelReport.START_LEVEL, 3, 0),
            Row("a", FunnelReport.PRESS_SAVE_ME, null, 20),
            Row("a", FunnelReport.START_LEVEL, 3, 30),       // the continue starts the level again
            Row("a", FunnelReport.LEVEL_COMPLETE, 3, 70),
            Row("a", FunnelReport.START_LEVEL, 4, 80),
            Row("b", FunnelReport.PRESS_SAVE_ME, null, 5),   // another installation's first event: no level started yet
            Row("b", FunnelReport.START_LEVEL, 3, 10),
            Row("b", FunnelReport.LEVEL_COMPLETE, 3, 40),
        ]);

        var three = report.Of(AnalyticsSource.Player, 3)!;
        Assert.Equal((3, 2, 1), (three.Started, three.Completed, three.ContinuesAsked));
        Assert.Equal(2.0 / 3, three.CompletionRate);
        Assert.Equal((70 + 30) / 2.0, three.MedianSecondsToComplete);
        Assert.Equal((1, 0, null), (report.Of(AnalyticsSource.Player, 4)!.Started, report.Of(AnalyticsSource.Player, 4)!.Completed, report.Of(AnalyticsSource.Player, 4)!.MedianSecondsToComplete));
        Assert.Empty(report.Levels[AnalyticsSource.Autopilot]);
    }

    [Fact]
    public void Players_and_the_autopilot_are_counted_apart_and_active_installations_once_a_day()
    {
        var day = 86_400.0;
        var report = FunnelReport.Build([
            Row("p1", FunnelReport.START_LEVEL, 1, 0),
            Row("p1", FunnelReport.START_LEVEL, 1, 60),
            Row("p1", FunnelReport.START_LEVEL, 1, day + 10),
            Row("p2", FunnelReport.START_LEVEL, 1, 100),
            Row("pilot", FunnelReport.START_LEVEL, 1, 0, AnalyticsSource.Autopilot),
            Row("pilot", FunnelReport.LEVEL_COMPLETE, 1, 25, AnalyticsSource.Autopilot),
        ]);

        Assert.Equal(4, report.Of(AnalyticsSource.Player, 1)!.Started);
        Assert.Equal(0.0, report.Of(AnalyticsSource.Player, 1)!.CompletionRate);
        Assert.Equal(1.0, report.Of(AnalyticsSource.Autopilot, 1)!.CompletionRate);
        Assert.Equal([(2, 1), (1, 0)], report.Daily.Select(d => (d.Players, d.Autopilot)));
        Assert.Equal(6, report.Events);
    }
}
