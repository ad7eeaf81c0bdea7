using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quorrin.Backend.Operator;

/// <summary>A signed-in operator: whose key signed in, from where, the session's public id for the audit log, the token
/// their forms must carry back, and when it was last used.</summary>
internal sealed record OperatorSession(string Actor, string Address, string Id, string FormToken, DateTimeOffset ExpiresAt, DateTimeOffset LastSeen)
{
    public Moderation.Who Who => new(Actor, Address, Id);
}

/// <summary>
/// Console sessions, kept in memory by the hash of their cookie: a restart of the server signs every
/// operator out, which is the safe side. Each session has its own anti-forgery token for its forms, and ends
/// after its lifetime or once it has not been used for the idle timeout.
/// </summary>
internal sealed class OperatorSessions(BackendOptions options, TimeProvider time)
{
    public const string COOKIE = "quorrin_console";

    private readonly ConcurrentDictionary<string, OperatorSession> _sessions = new();

    public (string Cookie, OperatorSession Session) Open(string actor, string address)
    {
        var cookie = NewToken();
        var now = time.GetUtcNow();
        var session = new OperatorSession(actor, address, Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant(), NewToken(),
            now + options.Console.SessionLifetime, now);
        _sessions[Key(cookie)] = session;
        foreach (var (key, old) in _sessions)
            if (!IsLive(old, now)) _sessions.TryRemove(key, out _);
        return (cookie, session);
    }

    /// <summary>The live session of the cookie, now marked as used; null for none, an expired or an idle one.</summary>
    public OperatorSession? Find(string? cookie)
    {
        if (string.IsNullOrEmpty(cookie) || cookie.Length > 128 || !_sessions.TryGetValue(Key(cookie), out var session))
            return null;
        var now = time.GetUtcNow();
        if (!IsLive(session, now))
        {
            _sessions.TryRemove(Key(cookie), out _);
            return null;
        }
        var used = session with { LastSeen = now };
        _sessions.TryUpdate(Key(cookie), used, session);
        return used;
    }

    public void Close(string? cookie)
    {
        if (!string.IsNullOrEmpty(cookie))
            _sessions.TryRemove(Key(cookie), out _);
    }

    private bool IsLive(OperatorSession session, DateTimeOffset now) =>
        session.ExpiresAt > now && now - session.LastSeen < options.Console.IdleTimeout;

    /// <summary>Whether a form's token is the session's, compared in constant time.</summary>
    public static bool FormTokenMatches(OperatorSession session, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(session.FormToken));

    private static string Key(string cookie) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(cookie)));

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
