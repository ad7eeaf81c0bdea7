/*
 * A BackendAnalytics sends over a fake HTTP handler whose answer each test scripts, while its
 * queue lives in a temporary folder. Events are reported and flushed before the sender gets an
 * address, so that the handler sees them as one batch. The handler runs on the sender's side, so
 * the tests poll for its effects and share counters and lists with it under Interlocked or a lock.
 * What is checked is how many events still wait, what the queue file holds, and what was logged.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Services.Analytics;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>
/// Events leave the queue only when the server's own answer says it took them all; an answer that does not, or a
/// batch refused for one bad event, costs nothing else.
/// </summary>
public sealed class LyingServerTests
{
    /// <summary>
    /// Each value is one way a 200 answer can fail to confirm a batch of two; a new one needs its
    /// body in the switch and an InlineData row.
    /// </summary>
    public enum Lie { EmptyObject, InvalidUtf8, Oversized, WronglyTyped, TooFewAccepted, Drip, HtmlPage }

    [Theory]
    [InlineData(Lie.EmptyObject)]
    [InlineData(Lie.InvalidUtf8)]
    [InlineData(Lie.Oversized)]
    [InlineData(Lie.WronglyTyped)]
    [InlineData(Lie.TooFewAccepted)]
    [InlineData(Lie.Drip)]
    [InlineData(Lie.HtmlPage)]
    public void A_200_that_does_not_say_the_events_were_taken_keeps_them_queued(Lie lie)
    {
        using var folder = new TempFolder("quorrin-lies-");
        // InvalidUtf8, Oversized and WronglyTyped all claim the right number, 2, so only their
        // form can give them away: a 0xFF byte, which UTF-8 never contains, 100,000 characters of
        // padding, or a count written as a string. TooFewAccepted is well formed but confirms 1
        // event of 2.
        var server = new Server(batch => lie switch
        {
            Lie.EmptyObject => Answer("{}"),
            Lie.InvalidUtf8 => Answer([.. "{\"code\":200,\"status\":\"OK\",\"data\":{\"Accepted\":2,\"Duplicates\":0,\"x\":\""u8, 0xFF, .. "\"}}"u8]),
            Lie.Oversized => Answer(Encoding.UTF8.GetBytes("{\"code\":200,\"status\":\"OK\",\"data\":{\"Accepted\":2,\"Duplicates\":0,\"pad\":\"" + new string('x', 100_000) + "\"}}")),
            Lie.WronglyTyped => Answer("{\"code\":200,\"status\":\"OK\",\"data\":{\"Accepted\":\"2\",\"Duplicates\":0}}"),
            Lie.TooFewAccepted => Answer("{\"code\":200,\"status\":\"OK\",\"data\":{\"Accepted\":1,\"Duplicates\":0}}"),
            Lie.Drip => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new Drip()) },
            Lie.HtmlPage => Answer("<html><body>Welcome to the hotel wifi</body></html>"),
            _ => throw new ArgumentOutOfRangeException(nameof(lie)),
        });
        var log = new MemoryLog();
        using (var sender = Sender(folder, server, log))
        {
            ReportThenConnect(sender, "Start level", "Level copmlete");
            Assert.True(Poll.Until(() => server.Batches >= 1), "a batch went out");
            sender.Flush();
            // The batch count rises before the answer is even built, so it proves only that a
            // request arrived. Waiting for the log line makes sure the answer was judged before
            // the events are counted.
            Assert.True(Poll.Until(() => log.Lines.Any(l => l.Message.Contains("could not take the events"))), "the failed send was logged");
            Assert.Equal(2, sender.Waiting);
        }
        // The sender is disposed by now, so this reads what it left on disk: both events are still
        // there for a later start.
        var queued = File.ReadAllLines(Path.Combine(folder.Path, BackendAnalyticsOptions.QUEUE_FILE));
        Assert.Equal(2, queued.Length);
    }

    [Fact]
    public void An_event_the_server_refuses_is_dropped_alone_and_its_batch_is_taken()
    {
        using var folder = new TempFolder("quorrin-lies-");
        var taken = new List<string>();
        // A server that refuses any batch holding an event stamped a day ahead, as it refuses a clock far off.
        var server = new Server(batch =>
        {
            // The name alone decides the refusal; the handler never looks at an event's time.
            var names = batch.Select(e => e.GetProperty("Name").GetString()!).ToList();
            if (names.Contains("From the future"))
                return new HttpResponseMessage(HttpStatusCode.BadRequest) { Content = new StringContent("{\"code\":400,\"errorMessage\":\"Time is not within the last 90 days.\"}") };
            // The handler adds names on the sender's thread while the test reads them on its own,
            // hence the lock on both sides.
            lock (taken) taken.AddRange(names);
            // Accepted follows the size of the batch received, so whatever smaller batches the
            // sender makes after the refusal are confirmed in full.
            return Answer($"{{\"code\":200,\"status\":\"OK\",\"data\":{{\"Accepted\":{names.Count},\"Duplicates\":0}}}}");
        });
        var log = new MemoryLog();
        using var sender = Sender(folder, server, log);

        ReportThenConnect(sender, "Start level", "From the future", "Level copmlete");

        // Zero waiting means the refused event has left the queue as well, not only the two that
        // were taken.
        Assert.True(Poll.Until(() => sender.Waiting == 0), "every event was answered");
        // Equality on the whole list also rules out a good event being sent again after it was
        // taken, or the two changing order.
        lock (taken) Assert.Equal(["Start level", "Level copmlete"], taken);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused an event"));
    }

    /// <summary>
    /// The timeout is short because the Drip body ends only by cancellation, and that case has to
    /// fail well within the polling limit. The caller owns the sender and must dispose it before
    /// the folder.
    /// </summary>
    private static BackendAnalytics Sender(TempFolder folder, Server server, MemoryLog log)
    {
        IssuedInstall.KeepIn(folder.Path);
        var sender = new BackendAnalytics(new BackendAnalyticsOptions
        {
            Folder = folder.Path,
            TitleId = "T1",
            SendDelay = TimeSpan.Zero,
            Timeout = TimeSpan.FromMilliseconds(300),
        }, log, server, new ManualClock());
        return sender;
    }

    /// <summary>Reports the events while the sender has nowhere to send, then connects it: they go out as one batch.</summary>
    private static void ReportThenConnect(BackendAnalytics sender, params string[] names)
    {
        foreach (var name in names)
            sender.ReportEvent(name);
        // The flush comes before the address on purpose. Were the first event to go out alone, an
        // answer of 1 accepted would be true for it, and TooFewAccepted would no longer be a lie.
        sender.Flush();
        sender.Connect(new Uri("http://ingestion.test"));
    }

    private static HttpResponseMessage Answer(string json) => Answer(Encoding.UTF8.GetBytes(json));

    private static HttpResponseMessage Answer(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    /// <summary>An ingestion that answers each batch as told.</summary>
    private sealed class Server(Func<List<JsonElement>, HttpResponseMessage> answer) : HttpMessageHandler
    {
        private int _batches;

        public int Batches => Volatile.Read(ref _batches);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            using var batch = JsonDocument.Parse(await request.Content!.ReadAsStringAsync(cancellationToken));
            // Counted only once the body has parsed, and atomically, since the test thread polls
            // Batches meanwhile.
            Interlocked.Increment(ref _batches);
            // The elements are cloned because the document is disposed when this method ends, and
            // an answer function may hold on to what it was given.
            return answer(batch.RootElement.GetProperty("Events").EnumerateArray().Select(e => e.Clone()).ToList());
        }
    }

    /// <summary>A body that sends one byte and then nothing more, as a server stuck mid-answer.</summary>
    private sealed class Drip : ReadOnlyTestStream
    {
        private bool _sent;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (!_sent)
            {
                _sent = true;
                buffer.Span[0] = (byte)'{';
                return 1;
            }
            // Only cancellation ends this wait, by throwing, so the reader never sees an end of
            // the body and must give up by itself.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }
    }
}
