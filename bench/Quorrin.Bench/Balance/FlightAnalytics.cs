using Quorrin.Engine;
using Quorrin.Services.Analytics;

/// <summary>
/// The pilot's analytics sent to a server's ingestion as the autopilot's, so the console's funnel shows the pilot
/// beside the players. The flights run much faster than the clock on the wall, so each event carries the time the
/// flights themselves have flown since this sender was made, one flight after the other.
/// </summary>
public sealed class FlightAnalytics : IDisposable
{
    // Whole milliseconds, as the events carry them, so the same flights are stamped alike whenever they fly.
    private readonly DateTimeOffset _origin = DateTimeOffset.FromUnixTimeMilliseconds(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    private readonly string _folder = Directory.CreateTempSubdirectory("quorrin-flight-analytics-").FullName;
    private double _flownBefore;
    private GameClock? _flight;

    public FlightAnalytics(Uri server, string titleId)
    {
        Sender = new BackendAnalytics(new BackendAnalyticsOptions { Folder = _folder, TitleId = titleId, Source = "Autopilot" }, time: new FlightTime(this));
        Sender.Connect(server);
    }

    public BackendAnalytics Sender { get; }

    /// <summary>The flight whose clock stamps the events from now on.</summary>
    public void Begin(GameClock flight) => _flight = flight;

    public void End()
    {
        _flownBefore += _flight?.RealTimeSinceStartup ?? 0;
        _flight = null;
    }

    /// <summary>Waits until the server has every event, or the limit is over; false then.</summary>
    public bool WaitUntilSent(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (Sender.Waiting > 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        return Sender.Waiting == 0;
    }

    public void Dispose()
    {
        Sender.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private DateTimeOffset Now() => _origin + TimeSpan.FromSeconds(_flownBefore + (_flight?.RealTimeSinceStartup ?? 0));

    /// <summary>Stamps with the flights' time; the sender's waits stay on the system's timers.</summary>
    private sealed class FlightTime(FlightAnalytics flights) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => flights.Now();
    }
}
