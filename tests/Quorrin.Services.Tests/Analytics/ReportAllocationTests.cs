using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Analytics;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>A report costs the frame that makes it no allocation, whichever sink takes it.</summary>
public sealed class ReportAllocationTests
{
    private const int ROUNDS = 40;

    public static TheoryData<string> Sinks() => ["file", "backend", "both"];

    [Theory]
    [MemberData(nameof(Sinks))]
    public void Reporting_with_parameters_allocates_nothing_on_the_reporting_thread(string sink)
    {
        using var sinks = new AnalyticsSinks();
        IAnalytics analytics = sink switch { "file" => sinks.File, "backend" => sinks.Backend, _ => sinks.Both };
        // As the game does: the map built and its values boxed once, with the scene.
        var level = new Dictionary<string, object> { ["Level"] = 201, ["Mode"] = "Normal" };
        ReportRound(analytics, level);
        sinks.File.Flush();
        sinks.Backend.Flush();

        // Each round finds the sinks' tasks idle, waiting to be woken, as a run's end finds them in the game.
        var allocated = 0L;
        for (var i = 0; i < ROUNDS; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ReportRound(analytics, level);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sinks.File.Flush();
            sinks.Backend.Flush();
        }

        Assert.Equal(0, allocated);
        // Nothing was lost on the way.
        Assert.Equal(sink == "backend" ? 0 : 1 + ROUNDS, sinks.FileLines().Count(l => l.Contains("Level copmlete")));
        Assert.Equal(sink == "file" ? 0 : 1 + ROUNDS, sinks.SentEvents().Count(e => e.Contains("Level copmlete")));
    }

    private static void ReportRound(IAnalytics analytics, Dictionary<string, object> level)
    {
        analytics.ReportEvent("Press Save me");
        analytics.ReportUserProfileCounter("Level", 1);
        analytics.ReportEvent("Level copmlete", level);
    }
}

/// <summary>The file sink formats each line into buffers it keeps: so many events cost it what one does.</summary>
public sealed class FileLineAllocationTests
{
    [Fact]
    public void A_hundred_events_in_a_batch_cost_the_formatting_what_one_does()
    {
        using var lines = new ReportLines(new MemoryLog());
        var report = new Report();
        report.Fill(ReportKind.Event, "Level copmlete", new Dictionary<string, object> { ["Level"] = 201, ["Mode"] = "Normal" }, 0, AnalyticsSinks.Now);
        // The buffers grow to a batch's size once.
        Batch(lines, report, 100);

        var one = Batch(lines, report, 1);
        var hundred = Batch(lines, report, 100);

        Assert.Equal((0L, 0L), (one, hundred));
        Assert.Equal(100, System.Text.Encoding.UTF8.GetString(lines.Written).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>What formatting <paramref name="events"/> reports as one batch allocated.</summary>
    private static long Batch(ReportLines lines, Report report, int events)
    {
        lines.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < events; i++)
            lines.Add(report);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
