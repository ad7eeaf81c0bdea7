namespace Quorrin.Backend.Analytics;

/// <summary>Keeps the analytics within the operator's retention period and size cap: now and then the events past the
/// period go, then the oldest past the cap, and both are counted for the funnel page.</summary>
internal sealed class AnalyticsSweeper(AnalyticsStore store, BackendOptions options, TimeProvider time, ILogger<AnalyticsSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var settings = options.Analytics;
        while (!stoppingToken.IsCancellationRequested)
        {
            await SweepOnceAsync();
            try { await Task.Delay(settings.SweepEvery, time, stoppingToken); }
            catch (OperationCanceledException) { return; }
        }
    }

    public async Task SweepOnceAsync()
    {
        var settings = options.Analytics;
        try
        {
            var (expired, overCap) = await store.SweepAsync((time.GetUtcNow() - settings.Retention).ToUnixTimeMilliseconds(), settings.MaxEvents);
            if (expired + overCap > 0)
                log.LogInformation("Analytics: dropped {Expired} events past the retention period and {OverCap} oldest past the cap of {Cap}", expired, overCap, settings.MaxEvents);
        }
        catch (Exception e)
        {
            // The database may be away for a while; the next sweep tries again.
            log.LogWarning("Analytics: the sweep failed: {Reason}", e.Message);
        }
    }
}
