namespace Quorrin.Backend.Storage;

/// <summary>Brings a database's schema up to the steps this server knows. The caller runs it inside a transaction
/// that holds the provider's migration lock, so two nodes starting at once apply each step once.</summary>
internal static class Migrator
{
    private const string TABLE_SQL = "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)";

    /// <summary>Applies the missing steps; returns the versions it applied.</summary>
    public static async Task<IReadOnlyList<int>> RunAsync(SqlScope scope, IReadOnlyList<Migration> migrations, TimeProvider time)
    {
        await scope.ExecuteAsync(TABLE_SQL);
        var applied = (await AppliedAsync(scope)).ToHashSet();
        var ran = new List<int>();
        foreach (var migration in migrations.OrderBy(m => m.Version))
        {
            if (applied.Contains(migration.Version))
                continue;
            await scope.ExecuteAsync(migration.Sql);
            await scope.ExecuteAsync("INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)",
                ("@v", migration.Version), ("@n", migration.Name), ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
            ran.Add(migration.Version);
        }
        return ran;
    }

    /// <summary>Whether every step this server knows has been applied.</summary>
    public static async Task<bool> IsCurrentAsync(SqlScope scope, IReadOnlyList<Migration> migrations)
    {
        var applied = (await AppliedAsync(scope)).ToHashSet();
        return migrations.All(m => applied.Contains(m.Version));
    }

    private static Task<List<int>> AppliedAsync(SqlScope scope) =>
        scope.RowsAsync("SELECT version FROM schema_migrations", reader => (int)reader.GetWholeNumber(0));
}
