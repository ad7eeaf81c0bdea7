/*
 * Each test points an AnalyticsQueue or a FileAnalytics at a file in a temporary folder, drives it
 * past a size or count limit, then checks both the object and the bytes left on disk. The queue
 * does its trimming in its constructor, so building one is the act under test. The log test
 * instead reports and flushes event by event, and reads the files once the sink is disposed.
 */
using Quorrin.Engine;
using Quorrin.Services.Analytics;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>The analytics files stay bounded: the queue is read with caps and put back to what it kept, the log rotates.</summary>
public sealed class BoundedFilesTests : IDisposable
{
    private readonly TempFolder _folder = new("quorrin-bounded-");
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private const string EVENT = "{\"Id\":\"0123456789abcdef0123456789abcdef\",\"Time\":1,\"Name\":\"Start level\"}";

    [Fact]
    public void A_queue_with_a_huge_tail_of_zeros_keeps_its_events_and_is_put_back_to_them()
    {
        var path = _folder.File(BackendAnalyticsOptions.QUEUE_FILE);
        using (var file = File.Create(path))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(EVENT + "\n" + EVENT + "\n"));
            // What a crash while the disk was extending the file left: no line break for far more than the cap.
            file.SetLength(AnalyticsQueue.MAX_FILE_BYTES + 8 * 1024 * 1024);
        }

        var queue = new AnalyticsQueue(path, limit: 5000, _log);

        Assert.Equal(2, queue.Count);
        // The text is ASCII, so each event takes EVENT.Length bytes plus one for its line break;
        // the zeros must be gone from the disk too.
        Assert.Equal(2 * (EVENT.Length + 1), new FileInfo(path).Length);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("only its start was read"));
        Assert.Equal(2, new AnalyticsQueue(path, limit: 5000, new MemoryLog()).Count);
    }

    [Fact]
    public void An_overlong_line_is_dropped_unread_and_the_oldest_past_the_limit_go_first()
    {
        var path = _folder.File(BackendAnalyticsOptions.QUEUE_FILE);
        var lines = Enumerable.Range(0, 30).Select(i => EVENT.Replace("\"Time\":1", $"\"Time\":{i}")).ToList();
        // The padding alone fills MAX_LINE_BYTES, so the JSON around it pushes the line past the
        // cap.
        lines.Insert(10, "{\"Name\":\"" + new string('x', AnalyticsQueue.MAX_LINE_BYTES) + "\"}");
        File.WriteAllLines(path, lines);

        var queue = new AnalyticsQueue(path, limit: 20, _log);

        Assert.Equal(20, queue.Count);
        // Times 0 to 29 make 30 good events; a limit of 20 drops 0 to 9, leaving 10 as the oldest.
        Assert.Contains("\"Time\":10,", queue.Peek(1)[0]);
        Assert.Contains(_log.Lines, l => l.Message.Contains("1 unreadable line(s)"));
        Assert.Equal(20, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void The_analytics_log_rotates_past_its_cap_and_keeps_one_file_before()
    {
        var path = _folder.File(FileAnalytics.FILE_NAME);
        const long cap = 2000;
        using (var analytics = new FileAnalytics(path, _log, maxBytes: cap))
        {
            for (var i = 0; i < 200; i++)
            {
                analytics.ReportEvent($"Event {i}");
                analytics.Flush();
            }
        }

        var previous = path + FileAnalytics.ROTATED_SUFFIX;
        Assert.True(new FileInfo(path).Length <= cap);
        Assert.True(new FileInfo(previous).Length <= cap);
        Assert.Contains("Event 199", File.ReadAllLines(path)[^1]);
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
        var kept = File.ReadAllLines(previous).Concat(File.ReadAllLines(path)).ToList();
        // The two files together must hold an unbroken run ending at 199: with 30 lines kept,
        // events 170 to 199 in order.
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count).Select(i => $"Event {i}"), kept.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }
}
