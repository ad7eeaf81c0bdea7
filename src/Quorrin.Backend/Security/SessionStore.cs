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
/// lifetime. Known tickets are remembered, so an authenticated call costs no read; a ticket revoked on any node is
/// forgotten as its notice arrives (<see cref="ChangeFeed"/>).
/// </summary>
internal sealed class SessionStore
{
    private const int MAX_TICKET_LENGTH = 128;
    // A backstop for memory: tickets are forgotten only when revoked, so a flood of logins cannot grow it without end.
    private const int MAX_REMEMBERED = 200_000;

    private readonly ConcurrentDictionary<string, (string PlayerId, long ExpiresAt, DateTimeOffset RememberedAt)> _known = new();
    private readonly IStorage _storage;
    private readonly BanStore _bans;
    private readonly BackendOptions _options;
    private readonly TimeProvider _time;
    // Counts the notices, so a ticket read while one arrived is not remembered from before it.
    private long _notices;

    public SessionStore(IStorage storage, BanStore bans, BackendOptions options, TimeProvider time)
    {
        (_storage, _bans, _options, _time) = (storage, bans, options, time);
        storage.Changes.Changed += change =>
        {
            if (change.Kind is not (ChangeKind.SessionRevoked or ChangeKind.Everything))
                return;
            Interlocked.Increment(ref _notices);
            if (change.Kind == ChangeKind.Everything)
                _known.Clear();
            else
                _known.TryRemove(change.Key.ToUpperInvariant(), out _);
        };
    }

    /// <summary>The player whose ticket the header carries.</summary>
    public async Task<string> AuthenticateAsync(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw new ApiException(new ApiError(StatusCodes.Status401Unauthorized, ApiErrorCode.NotAuthenticated, "This API method requires a session ticket in X-Authorization"));
        if (ticket.Length > MAX_TICKET_LENGTH)
            throw Invalid();
        var hash = Hash(ticket);
        var key = Convert.ToHexString(hash);
        var feed = _storage.Changes;
        if (!_known.TryGetValue(key, out var session) || !feed.IsFresh(session.RememberedAt))
        {
            var notices = Interlocked.Read(ref _notices);
            var rememberedAt = feed.Now;
            var rows = await _storage.ReadAsync(scope => scope.RowsAsync("SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @h",
                reader => (reader.GetString(0), reader.GetWholeNumber(1)), ("@h", hash)));
            if (rows.Count == 0)
                throw Invalid();
            session = (rows[0].Item1, rows[0].Item2, rememberedAt);
            if (feed.IsTrusted && Interlocked.Read(ref _notices) == notices)
                Remember(key, session);
        }
        if (session.ExpiresAt <= _time.GetUtcNow().ToUnixTimeMilliseconds())
        {
            _known.TryRemove(key, out _);
            throw Invalid();
        }
        // A ban ends the sessions the player already holds, not only their next login.
        await _bans.CheckAsync(session.PlayerId);
        return session.PlayerId;
    }

    /// <summary>Opens a session for a player who has just logged in (a banned player gets AccountBanned), notes the login and revokes expired
    /// and surplus older sessions of the same player; runs in a write.</summary>
    public async Task<IssuedSession> IssueAsync(SqlScope scope, string playerId)
    {
        if (await BanStore.IsBannedAsync(scope, playerId))
            throw BanStore.Banned();
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var previous = await scope.Int64Async("SELECT last_login_at FROM players WHERE id = @id", ("@id", playerId));
        await scope.ExecuteAsync("UPDATE players SET last_login_at = @t WHERE id = @id", ("@t", now), ("@id", playerId));
        var order = scope.Dialect.InsertionOrder("sessions");
        var revoked = await scope.RowsAsync($"""
            DELETE FROM sessions WHERE player_id = @id AND (expires_at <= @now OR ticket_hash NOT IN
                (SELECT ticket_hash FROM sessions WHERE player_id = @id ORDER BY created_at DESC, {order} DESC LIMIT @keep))
            RETURNING ticket_hash
            """, reader => (byte[])reader.GetValue(0), ("@id", playerId), ("@now", now), ("@keep", Math.Max(_options.MaxSessionsPerPlayer - 1, 0)));
        var ticket = Base64Url(RandomNumberGenerator.GetBytes(32));
        var hash = Hash(ticket);
        var expiresAt = now + (long)_options.SessionLifetime.TotalMilliseconds;
        await scope.ExecuteAsync("INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@h, @id, @t, @x)",
            ("@h", hash), ("@id", playerId), ("@t", now), ("@x", expiresAt));
        return new IssuedSession(ticket, playerId, previous is { } p ? DateTimeOffset.FromUnixTimeMilliseconds(p) : null, revoked, hash, expiresAt);
    }

    /// <summary>Brings the cache up to date once the session's transaction is committed.</summary>
    public void Remember(IssuedSession session)
    {
        foreach (var hash in session.Revoked)
            _known.TryRemove(Convert.ToHexString(hash), out _);
        if (_storage.Changes.IsTrusted)
            Remember(Convert.ToHexString(session.Hash), (session.PlayerId, session.ExpiresAt, _storage.Changes.Now));
    }

    private void Remember(string key, (string PlayerId, long ExpiresAt, DateTimeOffset RememberedAt) session)
    {
        if (_known.Count >= MAX_REMEMBERED)
            _known.Clear();
        _known[key] = session;
    }

    private static ApiException Invalid() =>
        new(new ApiError(StatusCodes.Status401Unauthorized, ApiErrorCode.InvalidSessionTicket, "Invalid or expired session ticket"));

    private static byte[] Hash(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
