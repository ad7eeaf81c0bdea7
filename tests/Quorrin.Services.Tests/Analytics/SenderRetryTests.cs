using System.Net;
using Quorrin.Engine;
using Quorrin.Services.Analytics;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>The sender's waits between tries run on the clock it is given, doubling after each failed try.</summary>
public sealed class SenderRetryTests
{
    [Fact]
    public void A_failed_send_is_tried_again_after_the_retry_delay_on_the_senders_clock_and_the_delay_doubles()
    {
        using var folder = new TempFolder("quorrin-retry-");
        var clock = new ManualClock();
        using var server = new FailingFirst(failures: 2);
        IssuedInstall.KeepIn(folder.Path);
        using var sender = new BackendAnalytics(new BackendAnalyticsOptions
        {
            Folder = folder.Path,
            TitleId = "T1",
            SendDelay = TimeSpan.Zero,
            RetryDelay = TimeSpan.FromHours(1),
            MaxRetryDelay = TimeSpan.FromHours(4),
        }, new MemoryLog(), server, clock);
        sender.Connect(new Uri("http://ingestion.test"));

        sender.ReportEvent("Start level");
        Assert.True(Poll.Until(() => server.Tries == 1), "the first try went out");
        // A pass after the try: its failure is taken and the retry is due from now.
        sender.Flush();

        // (advance, tries once the sender has made a pass after it)
        (TimeSpan Advance, int Tries)[] steps =
        [
            (TimeSpan.FromMinutes(59), 1),
            (TimeSpan.FromMinutes(1), 2),
            (TimeSpan.FromMinutes(119), 2),
            (TimeSpan.FromMinutes(1), 3),
        ];
        foreach (var (advance, tries) in steps)
        {
            clock.Advance(advance);
            Assert.True(Poll.Until(() => server.Tries >= tries), $"{tries} tries after {clock.Now - ManualClock.DefaultStart}");
            sender.Flush();
            Assert.Equal(tries, server.Tries);
        }
        Assert.True(Poll.Until(() => sender.Waiting == 0), "the third try was taken");
    }

    /// <summary>A server that cannot take the first <c>failures</c> batches.</summary>
    private sealed class FailingFirst(int failures) : HttpMessageHandler
    {
        private int _tries;

        public int Tries => Volatile.Read(ref _tries);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var tries = Interlocked.Increment(ref _tries);
            return Task.FromResult(tries <= failures
                ? new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("{}") }
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Ingestion.TookAll(1)) });
        }
    }
}
