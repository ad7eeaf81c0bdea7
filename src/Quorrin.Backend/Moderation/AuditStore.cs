using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Moderation;

/// <summary>One operator action: who, when, what, on whom, and the value before and after.</summary>
internal sealed record AuditEntry(long At, string Actor, string Action, string? PlayerId, string? Subject, string? Before, string? After);

/// <summary>The audit log of the operator console. Entries are only ever added, in the same write as the change they describe.</summary>
internal sealed class AuditStore(IStorage storage)
{
    public Task AddAsync(SqlScope scope, AuditEntry entry) =>
        scope.ExecuteAsync("INSERT INTO audit_log (at, actor, action, player_id, subject, before_value, after_value) VALUES (@t, @a, @x, @p, @s, @b, @f)",
            ("@t", entry.At), ("@a", entry.Actor), ("@x", entry.Action), ("@p", entry.PlayerId), ("@s", entry.Subject), ("@b", entry.Before), ("@f", entry.After));

    /// <summary>Newest first; of one player when <paramref name="playerId"/> is given.</summary>
    public Task<List<AuditEntry>> LatestAsync(int count, int skip = 0, string? playerId = null) => storage.ReadAsync(scope =>
        scope.RowsAsync($"""
            SELECT at, actor, action, player_id, subject, before_value, after_value FROM audit_log
            {(playerId is null ? "" : "WHERE player_id = @p")}
            ORDER BY at DESC, id DESC LIMIT @n OFFSET @k
            """,
            reader => new AuditEntry(reader.GetWholeNumber(0), reader.GetString(1), reader.GetString(2), reader.GetNullableString(3),
                reader.GetNullableString(4), reader.GetNullableString(5), reader.GetNullableString(6)),
            ("@p", playerId ?? ""), ("@n", count), ("@k", skip)));
}
