using System.Diagnostics;
using Quorrin.Engine;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>A sink whose own task is stuck: the reporting frame neither waits nor grows anything for it.</summary>
public sealed class FullQueueTests
{
    private const int LIMIT = 4;

    public static TheoryData<string> StuckSinks() => ["file on a disk that does not answer", "backend on a server that does not answer"];

    [Theory]
    [MemberData(nameof(StuckSinks))]
    public async Task Reports_past_the_limit_are_dropped_counted_and_logged_and_the_frame_never_waits(string sink)
    {
        using var stuck = new StuckSink(sink.StartsWith("file"));

        var reporting = Task.Run(() =>
        {
            for (var i = 0; i < LIMIT + 3; i++)
                stuck.Sink.ReportEvent($"Shot {i}");
        });

        // A wait on the stuck sink would never end: the limit only turns such a hang into a failure.
        await reporting.WaitAsync(Poll.Limit);
        Assert.Equal(3, stuck.Dropped);
        // The oldest are kept: the newest are the ones that found no slot.
        Assert.Equal(Enumerable.Range(0, LIMIT).Select(i => $"Shot {i}"), stuck.Unstick());
        Assert.Single(stuck.Sinks.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("3 event(s) were dropped"));
    }

    [Fact]
    public void A_map_changed_while_its_report_waits_is_reported_as_it_was()
    {
        using var stuck = new StuckSink(file: false);
        var map = new Dictionary<string, object> { ["Level"] = 3 };
        stuck.Sink.ReportEvent("Start level", map);
        map["Level"] = 4;
        map["Extra"] = true;
        stuck.Unstick();
        Assert.Contains("\"Parameters\":{\"Level\":3}", stuck.Sinks.SentEvents().Last());
    }

    /// <summary>
    /// The file sink writing to a pipe nobody reads yet (its writer waits in the open), or the backend sink
    /// waiting for the answer to a first event.
    /// </summary>
    private sealed class StuckSink : IDisposable
    {
        private readonly bool _file;
        private readonly string _pipe;
        private FileStream? _drain;

        public StuckSink(bool file)
        {
            _file = file;
            var folder = Directory.CreateTempSubdirectory("quorrin-analytics-pipe-").FullName;
            _pipe = Path.Combine(folder, "analytics.jsonl");
            if (file)
                Process.Start("mkfifo", [_pipe])!.WaitForExit();
            Sinks = new AnalyticsSinks(LIMIT, file ? _pipe : null);
            if (!file)
            {
                Sinks.Ingestion.Gate = new TaskCompletionSource();
                Sinks.Backend.ReportEvent("First");
                Assert.True(Sinks.Ingestion.Entered.Task.Wait(Poll.Limit), "the first event is being sent");
            }
        }

        public AnalyticsSinks Sinks { get; }
        public Quorrin.Game.Platform.IAnalytics Sink => _file ? Sinks.File : Sinks.Backend;
        public long Dropped => _file ? Sinks.File.Dropped : Sinks.Backend.Dropped;

        /// <summary>Lets the sink go on; the names of the events it then handled.</summary>
        public List<string> Unstick()
        {
            if (!_file)
            {
                Sinks.Ingestion.Gate.SetResult();
                return Sinks.SentEvents().Skip(1).Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("Name").GetString()!).ToList();
            }
            // Open for reading and writing, the pipe never blocks the writer's open again nor ends for this reader.
            _drain ??= new FileStream(_pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            var reader = new StreamReader(_drain);
            var reading = Task.Run(() => Enumerable.Range(0, LIMIT).Select(_ => reader.ReadLine()!).ToList());
            Assert.True(reading.Wait(Poll.Limit), "the writer wrote the kept reports");
            return reading.Result.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
        }

        public void Dispose()
        {
            // A test that failed before unsticking the file sink must not leave its writer waiting in the open.
            if (_file)
                _drain ??= new FileStream(_pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            Sinks.Dispose();
            _drain?.Dispose();
            Directory.Delete(Path.GetDirectoryName(_pipe)!, recursive: true);
        }
    }
}
