using System.Net;
using System.Security.Cryptography;
using System.Text;
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Security;

/// <summary>
/// Limits password checks, counted before the password is hashed, so no number of parallel requests gets more checks
/// than the limit: per account and client address, and per account from addresses it has not been logged in from.
/// The counters live in the database, so they hold on every node; accounts are keyed by a hash of the address typed,
/// known or not, so an unknown address is answered exactly as a real one. A good password clears its pair's count.
/// </summary>
internal sealed class LoginLockout(IStorage storage, BackendOptions options, TimeProvider time)
{
    // Rows of counters that have run out are removed now and then, by one write in this many.
    private const int CLEANUP_EVERY = 64;

    private int _writes;

    /// <summary>Takes one password check for the address typed and the caller's address, or refuses with Retry-After.</summary>
    public async Task AdmitAsync(string email, IPAddress? client)
    {
        var settings = options.LoginLockout;
        var account = AccountKey(email);
        var pair = PairKey(account, client);
        var now = Now();
        var refusedUntil = await storage.WriteAsync(async scope =>
        {
            await scope.LockAsync("login:" + account);
            var known = await scope.Int64Async("SELECT last_success FROM login_known_addresses WHERE account = @a AND address = @ip",
                ("@a", account), ("@ip", ClientAddressKey.Of(client))) > now - (long)settings.KnownAddressFor.TotalMilliseconds;
            var pairCounter = await ReadAsync(scope, pair, settings.Window, now);
            var accountCounter = known ? null : await ReadAsync(scope, "account:" + account, settings.AccountWindow, now);
            var lockedUntil = Math.Max(pairCounter.LockedUntil, accountCounter?.LockedUntil ?? 0);
            if (lockedUntil > now)
                return lockedUntil;
            await CountAsync(scope, pairCounter, settings.MaxFailedAttempts, settings.LockDuration, now);
            if (accountCounter is not null)
                await CountAsync(scope, accountCounter, settings.AccountMaxFailedAttempts, settings.AccountLockDuration, now);
            if (Interlocked.Increment(ref _writes) % CLEANUP_EVERY == 0)
                await scope.ExecuteAsync("DELETE FROM login_attempts WHERE locked_until < @now AND window_start < @old",
                    ("@now", now), ("@old", now - (long)Math.Max(settings.Window.TotalMilliseconds, settings.AccountWindow.TotalMilliseconds)));
            return 0L;
        });
        if (refusedUntil > now)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.FailedLoginAttemptRateLimitExceeded, "Too many failed login attempts; try again later")
                with
            { RetryAfterSeconds = (int)Math.Ceiling((refusedUntil - now) / 1000.0) });
    }

    /// <summary>After a good password or a sign-up, inside its write: the pair's count is cleared and the address becomes the account's usual one.</summary>
    public async Task SucceededAsync(SqlScope scope, string email, IPAddress? client)
    {
        var account = AccountKey(email);
        await scope.ExecuteAsync("DELETE FROM login_attempts WHERE key = @k", ("@k", PairKey(account, client)));
        await scope.ExecuteAsync("""
            INSERT INTO login_known_addresses (account, address, last_success) VALUES (@a, @ip, @t)
            ON CONFLICT (account, address) DO UPDATE SET last_success = excluded.last_success
            """, ("@a", account), ("@ip", ClientAddressKey.Of(client)), ("@t", Now()));
    }

    private sealed record Counter(string Key, long Attempts, long WindowStart, long LockedUntil);

    private static async Task<Counter> ReadAsync(SqlScope scope, string key, TimeSpan window, long now)
    {
        var rows = await scope.RowsAsync("SELECT attempts, window_start, locked_until FROM login_attempts WHERE key = @k",
            reader => new Counter(key, reader.GetWholeNumber(0), reader.GetWholeNumber(1), reader.GetWholeNumber(2)), ("@k", key));
        var counter = rows.Count > 0 ? rows[0] : new Counter(key, 0, now, 0);
        return now - counter.WindowStart >= (long)window.TotalMilliseconds ? counter with { Attempts = 0, WindowStart = now } : counter;
    }

    /// <summary>Counts one check; the one that reaches the limit starts the lock and a fresh window after it.</summary>
    private static Task CountAsync(SqlScope scope, Counter counter, int max, TimeSpan lockFor, long now)
    {
        var next = counter with { Attempts = counter.Attempts + 1 };
        if (next.Attempts >= max)
            next = next with { Attempts = 0, WindowStart = now, LockedUntil = now + (long)lockFor.TotalMilliseconds };
        return scope.ExecuteAsync("""
            INSERT INTO login_attempts (key, attempts, window_start, locked_until) VALUES (@k, @n, @s, @u)
            ON CONFLICT (key) DO UPDATE SET attempts = excluded.attempts, window_start = excluded.window_start, locked_until = excluded.locked_until
            """, ("@k", next.Key), ("@n", next.Attempts), ("@s", next.WindowStart), ("@u", next.LockedUntil));
    }

    // The address typed, not the account: unknown addresses get counters just like real ones. Hashed, so the table
    // keeps no list of the addresses people tried.
    private static string AccountKey(string email) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(email)));

    private static string PairKey(string account, IPAddress? client) => "pair:" + account + "|" + ClientAddressKey.Of(client);

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
