namespace Quorrin.Backend.Storage.Sqlite;

/// <summary>One process writes the file, through one connection, one call after another: locks are already held.</summary>
internal sealed class SqliteDialect : ISqlDialect
{
    public static SqliteDialect Instance { get; } = new();

    public bool ConditionalWrites => false;

    public string InsertionOrder(string table) => "rowid";

    public Task LockAsync(SqlScope scope, string key) => Task.CompletedTask;

    public async Task<long> NextAsync(SqlScope scope, string sequence) =>
        await scope.Int64Async("UPDATE sequences SET value = value + 1 WHERE name = @n RETURNING value", ("@n", sequence))
            ?? throw new InvalidOperationException($"No sequence {sequence}.");
}
