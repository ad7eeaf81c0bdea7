/*
 * Turns each event into a JSON line on the caller's thread and passes it through an unbounded
 * queue to one background loop, which appends whatever has gathered in a single write. Flush sends
 * a marker through the same queue and blocks until the loop reaches it, so queue order is what
 * makes it work. Dispose closes the queue and waits for the remaining lines to be handled; events
 * reported later are dropped silently.
 */
using System.Text.Json;
using System.Threading.Channels;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Analytics;

/// <summary>
/// The local analytics service: one JSON line per event, with its time, appended to a file. The
/// frame only formats the line and queues it; a background task does the writing, so a slow disk
/// never holds a frame up. A failed write is logged and the line dropped: analytics must never stop the game.
/// </summary>
public sealed class FileAnalytics : IAnalytics, IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>
    /// Only WriteLoop may read from this queue, as SingleReader promises. Being unbounded, it
    /// accepts writes without waiting.
    /// </summary>
    private readonly Channel<Entry> _queue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly ILog? _log;
    private readonly Func<DateTimeOffset> _clock;

    public FileAnalytics(string file, ILog? log = null, Func<DateTimeOffset>? clock = null)
    {
        // Made absolute at once, so a later change of the working directory does not move the
        // file.
        FilePath = Path.GetFullPath(file);
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        // Started last, because the loop reads FilePath and the log from another thread.
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>The analytics file in a data folder.</summary>
    public static FileAnalytics InFolder(string dataDir, ILog? log = null) => new(Path.Combine(dataDir, FILE_NAME), log);

    public string FilePath { get; }

    public void ReportEvent(string name) => Enqueue(Line(name, null));

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) => Enqueue(Line(name, parameters));

    /// <summary>
    /// Records the change, not a running total. The delta must be finite, since the JSON writer
    /// throws on NaN and infinity.
    /// </summary>
    public void ReportUserProfileCounter(string attribute, double delta)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock());
            json.WriteString("profileCounter", attribute);
            json.WriteNumber("delta", delta);
            json.WriteEndObject();
        }
        Enqueue(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Waits until every line queued before this call is in the file.</summary>
    public void Flush()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Once the queue is closed TryWrite returns false, and skipping the wait avoids blocking
        // for ever. The marker is also completed when the write failed, so returning is no proof
        // that the lines were stored.
        if (_queue.Writer.TryWrite(new Entry(null, done)))
            done.Task.Wait();
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.Wait();
    }

    private string Line(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read, because disposing the writer is what
        // pushes its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock());
            json.WriteString("event", name);
            if (parameters is not null)
            {
                json.WritePropertyName("parameters");
                // Serialized here, before queuing, so the caller may change the dictionary once
                // the call returns. An empty one is written as {}, while null leaves the property
                // out.
                JsonSerializer.Serialize(json, parameters);
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Enqueue(string line) => _queue.Writer.TryWrite(new Entry(line, null));

    private async Task WriteLoop()
    {
        var reader = _queue.Reader;
        // Yields false only when the queue is both closed and empty, so Dispose loses no queued
        // line.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var flushes = new List<TaskCompletionSource>();
            var lines = new List<string>();
            while (reader.TryRead(out var entry))
            {
                if (entry.Line is not null) lines.Add(entry.Line);
                if (entry.Flushed is not null) flushes.Add(entry.Flushed);
            }
            // Must come before the markers are completed. For a queue of line A, marker, line B,
            // both lines are appended first and then the flush is released.
            Append(lines);
            foreach (var flushed in flushes)
                flushed.TrySetResult();
        }
    }

    private void Append(List<string> lines)
    {
        if (lines.Count == 0)
            return;
        try
        {
            // Repeated for each batch, so a data folder deleted during the run is made again.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllLines(FilePath, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Analytics: {lines.Count} event(s) could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// Holds either a line or a flush marker, with the other field null.
    /// </summary>
    private readonly record struct Entry(string? Line, TaskCompletionSource? Flushed);
}
