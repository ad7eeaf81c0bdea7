using Microsoft.Data.Sqlite;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Storage.Sqlite;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>The writer's scope hands out the same command for the same SQL again; each run must still see only its own
/// values, and a run that failed must not spoil the next. The scope that makes a new command every time is the reference.</summary>
public sealed class KeptStatementTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_statement_run_again_sees_only_its_own_values_and_recovers_from_a_failed_run(bool keepsCommands)
    {
        await using var connection = new SqliteConnection("Data Source=:memory:");
        await connection.OpenAsync();
        var scope = new SqlScope(connection, SqliteDialect.Instance, keepsCommands);
        await scope.ExecuteAsync("CREATE TABLE t (k TEXT PRIMARY KEY, v INTEGER NOT NULL)");
        const string insert = "INSERT INTO t (k, v) VALUES (@k, @v)";
        const string read = "SELECT v FROM t WHERE k = @k";

        await scope.ExecuteAsync(insert, ("@k", "a"), ("@v", 1));
        await scope.ExecuteAsync(insert, ("@k", "b"), ("@v", 2));
        // The same key again breaks the primary key; the statement must still run cleanly afterwards.
        await Assert.ThrowsAsync<SqliteException>(() => scope.ExecuteAsync(insert, ("@k", "a"), ("@v", 9)));
        await scope.ExecuteAsync(insert, ("@k", "c"), ("@v", 3));

        Assert.Equal([1L, 2L, 3L, null], [
            await scope.Int64Async(read, ("@k", "a")), await scope.Int64Async(read, ("@k", "b")),
            await scope.Int64Async(read, ("@k", "c")), await scope.Int64Async(read, ("@k", "none"))]);
        Assert.Equal([("a", 1L), ("b", 2L), ("c", 3L)],
            await scope.RowsAsync("SELECT k, v FROM t WHERE v >= @min ORDER BY k", r => (r.GetString(0), r.GetInt64(1)), ("@min", 1)));
        Assert.Equal([("c", 3L)],
            await scope.RowsAsync("SELECT k, v FROM t WHERE v >= @min ORDER BY k", r => (r.GetString(0), r.GetInt64(1)), ("@min", 3)));
    }
}
