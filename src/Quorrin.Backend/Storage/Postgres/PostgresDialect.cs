namespace Quorrin.Backend.Storage.Postgres;

/// <summary>Several nodes write at once: named locks are advisory locks held to the end of the transaction, writes that depend on
/// a read are conditional, sequences are the database's.</summary>
internal sealed class PostgresDialect : ISqlDialect
{
    public static PostgresDialect Instance { get; } = new();

    public bool ConditionalWrites => true;

    public string InsertionOrder(string table) => "issued_seq";

    public Task LockAsync(SqlScope scope, string key) =>
        scope.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", ("@k", key));

    public async Task<long> NextAsync(SqlScope scope, string sequence) =>
        (await scope.Int64Async("SELECT nextval(@s::regclass)", ("@s", sequence)))!.Value;
}
