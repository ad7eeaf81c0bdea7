using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quorrin.Backend.Operator;

/// <summary>A signed-in operator: who they said they are, and the token their forms must carry back.</summary>
internal sealed record OperatorSession(string Actor, string FormToken, DateTimeOffset ExpiresAt);

/// <summary>
/// Console sessions, kept in memory by the hash of their cookie: a restart of the server signs every
/// operator out, which is the safe side. Each session has its own anti-forgery token for its forms.
/// </summary>
internal sealed class OperatorSessions(BackendOptions options, TimeProvider time)
{
    public const string COOKIE = "quorrin_console";

    private readonly ConcurrentDictionary<string, OperatorSession> _sessions = new();

    public (string Cookie, OperatorSession Session) Open(string actor)
    {
        var cookie = NewToken();
        var session = new OperatorSession(actor, NewToken(), time.GetUtcNow() + options.Console.SessionLifetime);
        _sessions[Key(cookie)] = session;
        foreach (var (key, old) in _sessions)
            if (old.ExpiresAt <= time.GetUtcNow()) _sessions.TryRemove(key, out _);
        return (cookie, session);
    }

    public OperatorSession? Find(string? cookie)
    {
        if (string.IsNullOrEmpty(cookie) || cookie.Length > 128 || !_sessions.TryGetValue(Key(cookie), out var session))
            return null;
        if (session.ExpiresAt > time.GetUtcNow())
            return session;
        _sessions.TryRemove(Key(cookie), out _);
        return null;
    }

    public void Close(string? cookie)
    {
        if (!string.IsNullOrEmpty(cookie))
            _sessions.TryRemove(Key(cookie), out _);
    }

    /// <summary>Whether a form's token is the session's, compared in constant time.</summary>
    public static bool FormTokenMatches(OperatorSession session, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(session.FormToken));

    private static string Key(string cookie) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(cookie)));

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
