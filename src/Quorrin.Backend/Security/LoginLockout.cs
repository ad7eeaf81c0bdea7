using System.Collections.Concurrent;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Security;

/// <summary>
/// Refuses logins to one account after repeated wrong passwords, for a while, even with the right
/// password. Kept in memory per existing account, so unknown addresses cost no memory.
/// </summary>
public sealed class LoginLockout(BackendOptions options, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new();

    public void ThrowIfLocked(string playerId)
    {
        if (_entries.TryGetValue(playerId, out var entry) && entry.LockedUntil > time.GetUtcNow())
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.FailedLoginAttemptRateLimitExceeded,
                "Too many failed login attempts; try again later"));
    }

    public void RecordFailure(string playerId)
    {
        var settings = options.LoginLockout;
        var now = time.GetUtcNow();
        _entries.AddOrUpdate(playerId,
            _ => Next(new Entry(0, now, DateTimeOffset.MinValue)),
            (_, old) => Next(now - old.FirstFailure > settings.Window ? new Entry(0, now, DateTimeOffset.MinValue) : old));

        Entry Next(Entry entry)
        {
            var failures = entry.Failures + 1;
            return failures >= settings.MaxFailedAttempts
                ? new Entry(0, now, now + settings.LockDuration)
                : entry with { Failures = failures };
        }
    }

    public void RecordSuccess(string playerId) => _entries.TryRemove(playerId, out _);

    private sealed record Entry(int Failures, DateTimeOffset FirstFailure, DateTimeOffset LockedUntil);
}
