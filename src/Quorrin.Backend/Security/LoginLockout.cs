using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Security;

/// <summary>
/// Refuses logins to one account after repeated wrong passwords, for a while, even with the right
/// password. Kept in the database per existing account, so the lock holds on every node and unknown
/// addresses cost nothing.
/// </summary>
public sealed class LoginLockout(IStorage storage, BackendOptions options, TimeProvider time)
{
    public async Task ThrowIfLockedAsync(string playerId)
    {
        var lockedUntil = await storage.ReadAsync(scope =>
            scope.Int64Async("SELECT locked_until FROM login_lockouts WHERE player_id = @p", ("@p", playerId)));
        if (lockedUntil > Now())
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.FailedLoginAttemptRateLimitExceeded,
                "Too many failed login attempts; try again later"));
    }

    /// <summary>Counts a wrong password; nodes counting failures of one account at once take turns on its lock.</summary>
    public Task RecordFailureAsync(string playerId) => storage.WriteAsync(async scope =>
    {
        var settings = options.LoginLockout;
        var now = Now();
        await scope.LockAsync("lockout:" + playerId);
        var rows = await scope.RowsAsync("SELECT failures, first_failure FROM login_lockouts WHERE player_id = @p",
            reader => (Failures: reader.GetWholeNumber(0), FirstFailure: reader.GetWholeNumber(1)), ("@p", playerId));
        var (failures, firstFailure) = rows.Count == 0 || now - rows[0].FirstFailure > (long)settings.Window.TotalMilliseconds
            ? (0L, now)
            : rows[0];
        failures++;
        var lockedUntil = 0L;
        if (failures >= settings.MaxFailedAttempts)
            (failures, firstFailure, lockedUntil) = (0, now, now + (long)settings.LockDuration.TotalMilliseconds);
        await scope.ExecuteAsync("""
            INSERT INTO login_lockouts (player_id, failures, first_failure, locked_until) VALUES (@p, @f, @s, @u)
            ON CONFLICT (player_id) DO UPDATE SET failures = excluded.failures, first_failure = excluded.first_failure,
                locked_until = CASE WHEN excluded.locked_until > 0 THEN excluded.locked_until ELSE login_lockouts.locked_until END
            """, ("@p", playerId), ("@f", failures), ("@s", firstFailure), ("@u", lockedUntil));
        return true;
    });

    /// <summary>Forgets the account's failures after a good password, inside the login's write.</summary>
    public Task ClearAsync(SqlScope scope, string playerId) =>
        scope.ExecuteAsync("DELETE FROM login_lockouts WHERE player_id = @p", ("@p", playerId));

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
