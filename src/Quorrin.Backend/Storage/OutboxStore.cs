using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Storage;

/// <summary>Mail waiting to be sent. Without a mail relay the messages stay here for the operator to read or forward.</summary>
public sealed class OutboxStore(TimeProvider time)
{
    public void Add(SqliteConnection connection, string recipient, string subject, string body) =>
        connection.Execute("INSERT INTO outbox (recipient, subject, body, created_at) VALUES ($r, $s, $b, $t)",
            ("$r", recipient), ("$s", subject), ("$b", body), ("$t", time.GetUtcNow().ToUnixTimeMilliseconds()));
}
