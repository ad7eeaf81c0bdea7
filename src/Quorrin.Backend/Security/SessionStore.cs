using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Quorrin.Backend.Api;
using Quorrin.Backend.Moderation;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Security;

internal sealed record IssuedSession(string Ticket, string PlayerId, DateTimeOffset? PreviousLogin, IReadOnlyList<byte[]> Revoked, byte[] Hash, long ExpiresAt);

/// <summary>
/// Session tickets: 256 random bits, kept in the database only as their SHA-256, valid for a fixed
/// lifetime. On a database of its own, known tickets are cached in memory so an authenticated call costs no read;
/// on a shared one each call reads its ticket, so a ticket revoked by another node is refused here too.
/// </summary>
internal sealed class SessionStore(IStorage storage, BanStore bans, BackendOptions options, TimeProvider time)
{
    private const int MAX_TICKET_LENGTH = 128;

    private readonly ConcurrentDictionary<string, (string PlayerId, long ExpiresAt)> _known = new();

    /// <summary>The player whose ticket the header carries.</summary>
    public async Task<string> AuthenticateAsync(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw new ApiException(new ApiError(StatusCodes.Status401Unauthorized, ApiErrorCode.NotAuthenticated, "This API method requires a session ticket in X-Authorization"));
        if (ticket.Length > MAX_TICKET_LENGTH)
            throw Invalid();
        var hash = Hash(ticket);
        var key = Convert.ToHexString(hash);
        if (!_known.TryGetValue(key, out var session))
        {
            var rows = await storage.ReadAsync(scope => scope.RowsAsync("SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @h",
                reader => (reader.GetString(0), reader.GetWholeNumber(1)), ("@h", hash)));
            if (rows.Count == 0)
                throw Invalid();
            session = rows[0];
            if (!storage.IsShared)
                _known[key] = session;
        }
        if (session.ExpiresAt <= time.GetUtcNow().ToUnixTimeMilliseconds())
        {
            _known.TryRemove(key, out _);
            throw Invalid();
        }
        // A ban ends the sessions the player already holds, not only their next login.
        await bans.CheckAsync(session.PlayerId);
        return session.PlayerId;
    }

    /// <summary>Opens a session for a player who has just logged in (a banned player gets AccountBanned), notes the login and revokes expired
    /// and surplus older sessions of the same player; runs in a write.</summary>
    public async Task<IssuedSession> IssueAsync(SqlScope scope, string playerId)
    {
        if (await BanStore.IsBannedAsync(scope, playerId))
            throw BanStore.Banned();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var previous = await scope.Int64Async("SELECT last_login_at FROM players WHERE id = @id", ("@id", playerId));
        await scope.ExecuteAsync("UPDATE players SET last_login_at = @t WHERE id = @id", ("@t", now), ("@id", playerId));
        var order = scope.Dialect.InsertionOrder("sessions");
        var revoked = await scope.RowsAsync($"""
            DELETE FROM sessions WHERE player_id = @id AND (expires_at <= @now OR ticket_hash NOT IN
                (SELECT ticket_hash FROM sessions WHERE player_id = @id ORDER BY created_at DESC, {order} DESC LIMIT @keep))
            RETURNING ticket_hash
            """, reader => (byte[])reader.GetValue(0), ("@id", playerId), ("@now", now), ("@keep", Math.Max(options.MaxSessionsPerPlayer - 1, 0)));
        var ticket = Base64Url(RandomNumberGenerator.GetBytes(32));
        var hash = Hash(ticket);
        var expiresAt = now + (long)options.SessionLifetime.TotalMilliseconds;
        await scope.ExecuteAsync("INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@h, @id, @t, @x)",
            ("@h", hash), ("@id", playerId), ("@t", now), ("@x", expiresAt));
        return new IssuedSession(ticket, playerId, previous is { } p ? DateTimeOffset.FromUnixTimeMilliseconds(p) : null, revoked, hash, expiresAt);
    }

    /// <summary>Brings the cache up to date once the session's transaction is committed.</summary>
    public void Remember(IssuedSession session)
    {
        if (storage.IsShared)
            return;
        foreach (var hash in session.Revoked)
            _known.TryRemove(Convert.ToHexString(hash), out _);
        _known[Convert.ToHexString(session.Hash)] = (session.PlayerId, session.ExpiresAt);
    }

    private static ApiException Invalid() =>
        new(new ApiError(StatusCodes.Status401Unauthorized, ApiErrorCode.InvalidSessionTicket, "Invalid or expired session ticket"));

    private static byte[] Hash(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
