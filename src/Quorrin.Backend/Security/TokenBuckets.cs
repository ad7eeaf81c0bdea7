namespace Quorrin.Backend.Security;

/// <summary>
/// Token buckets by key on the server's clock: each key holds up to <c>burst</c> tokens and gains <c>perMinute</c> a
/// minute. Kept in memory, so each node has its own; buckets that have filled up again hold nothing worth keeping and
/// are swept out once there are many.
/// </summary>
internal sealed class TokenBuckets(int burst, double perMinute, TimeProvider time)
{
    private const int SWEEP_AT = 10_000;

    private readonly object _gate = new();
    private readonly Dictionary<string, (double Tokens, DateTimeOffset At)> _buckets = new(StringComparer.Ordinal);
    private readonly int _burst = Math.Max(burst, 1);
    private readonly double _perSecond = Math.Max(perMinute, 0.001) / 60.0;
    private int _sweepAt = SWEEP_AT;

    /// <summary>Takes tokens of the key, or says how long until there are enough and takes nothing. Asking for more
    /// than the burst takes a full bucket.</summary>
    public bool TryTake(string key, int count, out TimeSpan retryAfter)
    {
        lock (_gate)
            return TakeLocked(key, count, out retryAfter);
    }

    public bool TryTake(string key, out TimeSpan retryAfter) => TryTake(key, 1, out retryAfter);

    /// <summary>Takes tokens of each of two buckets (of this set and of another), or of neither.</summary>
    public bool TryTakeBoth(string key, int count, TokenBuckets other, string otherKey, out TimeSpan retryAfter)
    {
        lock (_gate)
            lock (other._gate)
            {
                if (!TakeLocked(key, count, out retryAfter))
                    return false;
                if (other.TakeLocked(otherKey, count, out retryAfter))
                    return true;
                GiveBackLocked(key, count);
                return false;
            }
    }

    public bool TryTakeBoth(string key, TokenBuckets other, string otherKey, out TimeSpan retryAfter) => TryTakeBoth(key, 1, other, otherKey, out retryAfter);

    private bool TakeLocked(string key, int count, out TimeSpan retryAfter)
    {
        var now = time.GetUtcNow();
        if (_buckets.Count >= _sweepAt)
            SweepLocked(now);
        var tokens = _buckets.TryGetValue(key, out var bucket) ? Refilled(bucket, now) : _burst;
        var wanted = Math.Min(count, _burst);
        if (tokens < wanted)
        {
            _buckets[key] = (tokens, now);
            retryAfter = TimeSpan.FromSeconds(Math.Max(wanted - tokens, 1) / _perSecond);
            return false;
        }
        _buckets[key] = (tokens - wanted, now);
        retryAfter = TimeSpan.Zero;
        return true;
    }

    private void GiveBackLocked(string key, int count)
    {
        if (_buckets.TryGetValue(key, out var bucket))
            _buckets[key] = (Math.Min(bucket.Tokens + Math.Min(count, _burst), _burst), bucket.At);
    }

    private double Refilled((double Tokens, DateTimeOffset At) bucket, DateTimeOffset now) =>
        Math.Min(_burst, bucket.Tokens + Math.Max((now - bucket.At).TotalSeconds, 0) * _perSecond);

    private void SweepLocked(DateTimeOffset now)
    {
        foreach (var (key, bucket) in _buckets)
            if (Refilled(bucket, now) >= _burst)
                _buckets.Remove(key);
        // Under a flood from very many keys most buckets are still in use: sweep again only once they have doubled.
        _sweepAt = Math.Max(SWEEP_AT, 2 * _buckets.Count);
    }
}
