namespace Quorrin.Backend.Storage;

/// <summary>Mail waiting to be sent. Without a mail relay the messages stay here for the operator to read or forward.</summary>
internal sealed class OutboxStore(TimeProvider time)
{
    public Task AddAsync(SqlScope scope, string recipient, string subject, string body) =>
        scope.ExecuteAsync("INSERT INTO outbox (recipient, subject, body, created_at) VALUES (@r, @s, @b, @t)",
            ("@r", recipient), ("@s", subject), ("@b", body), ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
}
