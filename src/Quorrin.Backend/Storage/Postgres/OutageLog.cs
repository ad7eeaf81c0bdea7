namespace Quorrin.Backend.Storage.Postgres;

/// <summary>
/// While the database is down every call fails the same way; one warning per window says so, and the next one counts
/// the failures it stood for, so an outage costs a few lines instead of one per call.
/// </summary>
internal sealed class OutageLog(ILogger log, TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private DateTimeOffset _lastWarning = DateTimeOffset.MinValue;
    private long _unreported;

    public void Unreachable(string reason)
    {
        long unreported;
        lock (_gate)
        {
            var now = time.GetUtcNow();
            if (now - _lastWarning < Window && now >= _lastWarning)
            {
                _unreported++;
                return;
            }
            _lastWarning = now;
            unreported = _unreported;
            _unreported = 0;
        }
        if (unreported == 0)
            log.LogWarning("Database unreachable: {Reason}", reason);
        else
            log.LogWarning("Database unreachable: {Reason} ({Unreported} more failed calls since the last warning)", reason, unreported);
    }
}
