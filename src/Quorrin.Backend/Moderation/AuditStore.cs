using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Moderation;

/// <summary>Who did something: the operator's key name (or what else acted), the client address and the console session.</summary>
internal sealed record Who(string Name, string? Address, string? Session)
{
    /// <summary>A command run on the server's own machine, by the system user who ran it.</summary>
    public static Who CommandLine(string command) => new($"{command} (user {Environment.UserName})", "local", null);
}

/// <summary>One operator action: who, when, what, on whom, and the value before and after.</summary>
internal sealed record AuditEntry(long At, Who Who, string Action, string? PlayerId, string? Subject, string? Before, string? After);

/// <summary>The audit log of the operator console. Entries are only ever added, in the same write as the change they describe.</summary>
internal sealed class AuditStore(IStorage storage)
{
    public Task AddAsync(SqlScope scope, AuditEntry entry) =>
        scope.ExecuteAsync("""
            INSERT INTO audit_log (at, actor, address, session, action, player_id, subject, before_value, after_value)
            VALUES (@t, @a, @ip, @se, @x, @p, @s, @b, @f)
            """,
            ("@t", entry.At), ("@a", entry.Who.Name), ("@ip", entry.Who.Address), ("@se", entry.Who.Session), ("@x", entry.Action),
            ("@p", entry.PlayerId), ("@s", entry.Subject), ("@b", entry.Before), ("@f", entry.After));

    /// <summary>An entry that goes with no change of its own (a sign-in, a wrong key), in a write of its own.</summary>
    public Task RecordAsync(AuditEntry entry) => storage.WriteAsync(async scope => { await AddAsync(scope, entry); return true; });

    /// <summary>Newest first; of one player when <paramref name="playerId"/> is given.</summary>
    public Task<List<AuditEntry>> LatestAsync(int count, int skip = 0, string? playerId = null) => storage.ReadAsync(scope =>
        scope.RowsAsync($"""
            SELECT at, actor, address, session, action, player_id, subject, before_value, after_value FROM audit_log
            {(playerId is null ? "" : "WHERE player_id = @p")}
            ORDER BY at DESC, id DESC LIMIT @n OFFSET @k
            """,
            reader => new AuditEntry(reader.GetWholeNumber(0), new Who(reader.GetString(1), reader.GetNullableString(2), reader.GetNullableString(3)),
                reader.GetString(4), reader.GetNullableString(5), reader.GetNullableString(6), reader.GetNullableString(7), reader.GetNullableString(8)),
            ("@p", playerId ?? ""), ("@n", count), ("@k", skip)));
}
