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

/// <summary>Alone, since it counts what every thread allocates.</summary>
[CollectionDefinition(nameof(WholeProcessAllocations), DisableParallelization = true)]
public sealed class WholeProcessAllocations;

/// <summary>The file sink's writer formats each line into buffers it keeps: so many events cost it what one does.</summary>
[Collection(nameof(WholeProcessAllocations))]
public sealed class FileWriterAllocationTests
{
    [Fact]
    public void A_hundred_events_in_a_batch_cost_the_writer_what_one_does()
    {
        using var sinks = new AnalyticsSinks();
        var level = new Dictionary<string, object> { ["Level"] = 201, ["Mode"] = "Normal" };
        Batch(sinks, level, 100);

        var one = Batch(sinks, level, 1);
        var hundred = Batch(sinks, level, 100);

        // Under ten bytes an event, which leaves room for the writer waking more than once; a line made as an
        // object (its text, a stream, a writer) is hundreds.
        Assert.True(hundred - one < 1000, $"one event {one} B, a hundred {hundred} B");
        Assert.Equal(201, sinks.FileLines().Count);
    }

    /// <summary>What every thread allocated for <paramref name="events"/> reports written as one batch.</summary>
    private static long Batch(AnalyticsSinks sinks, Dictionary<string, object> level, int events)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < events; i++)
            sinks.File.ReportEvent("Level copmlete", level);
        sinks.File.Flush();
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }
}
