using Quorrin.Game.Platform;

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
