using System.Net;
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Security;

/// <summary>
/// Recovery mails per recipient and per sending address, in fixed windows counted in the database so that every node
/// holds the same count. A call over either limit is answered with 429 and Retry-After and stores no mail. Addresses
/// without an account are counted alike, so the answers never tell them apart.
/// </summary>
internal sealed class RecoveryMailLimits(BackendOptions options, TimeProvider time)
{
    /// <summary>Counts the call against its sending address, in the call's own write.</summary>
    public Task TakeSenderAsync(SqlScope scope, IPAddress? client)
    {
        var settings = options.RecoveryMail;
        return TakeAsync(scope, "sender:" + ClientAddressKey.Of(client), settings.PerSender, settings.Window);
    }

    /// <summary>Counts the call against the address typed, with an account or not, in the write that stores its mail.
    /// Keyed by a hash, so the table keeps no list of the addresses people typed.</summary>
    public Task TakeRecipientAsync(SqlScope scope, string email)
    {
        var settings = options.RecoveryMail;
        var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(email)));
        return TakeAsync(scope, "recipient:" + key, settings.PerRecipient, settings.Window);
    }

    private async Task TakeAsync(SqlScope scope, string key, int max, TimeSpan window)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        await scope.LockAsync("mail:" + key);
        var rows = await scope.RowsAsync("SELECT sent, window_start FROM mail_limits WHERE key = @k",
            reader => (Sent: reader.GetWholeNumber(0), Start: reader.GetWholeNumber(1)), ("@k", key));
        var (sent, start) = rows.Count == 0 || now - rows[0].Start >= length ? (0L, now) : rows[0];
        if (sent >= max)
            throw new ApiException(new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.APIClientRequestRateLimitExceeded,
                "Too many recovery mails; try again later")
            { RetryAfterSeconds = (int)Math.Ceiling((start + length - now) / 1000.0) });
        await scope.ExecuteAsync("""
            INSERT INTO mail_limits (key, sent, window_start) VALUES (@k, @n, @s)
            ON CONFLICT (key) DO UPDATE SET sent = excluded.sent, window_start = excluded.window_start
            """, ("@k", key), ("@n", sent + 1), ("@s", start));
        // Windows that ended long ago go with the next count of their key; others stay small: one row per key and window.
        await scope.ExecuteAsync("DELETE FROM mail_limits WHERE window_start < @old AND key <> @k", ("@old", now - 2 * length), ("@k", key));
    }
}
