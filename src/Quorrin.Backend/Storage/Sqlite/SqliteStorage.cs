using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Storage.Sqlite;

/// <summary>
/// The server's SQLite file: pooled connections for reads and the one writer. WAL lets reads run beside the
/// writer; synchronous=FULL on the writer makes a commit durable before the call that made it is answered.
/// Only one process may serve a file, so nothing here is shared and the stores may cache.
/// </summary>
internal sealed class SqliteStorage : IStorage
{
    private readonly string _connectionString;
    private readonly SqliteWriter _writer;

    public SqliteStorage(string path, TimeProvider time, ILogger log)
    {
        FileWarnings = DatabaseFiles.Prepare(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var writeConnection = new SqliteConnection(_connectionString);
        writeConnection.Open();
        var scope = new SqlScope(writeConnection, SqliteDialect.Instance, keepsCommands: true);
        Execute(writeConnection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
        Execute(writeConnection, "BEGIN IMMEDIATE");
        Migrator.RunAsync(scope, SqliteMigrations.All, time).GetAwaiter().GetResult();
        Execute(writeConnection, "COMMIT");
        _writer = new SqliteWriter(scope, log);
        // Only this process writes the file, and it tells its stores itself: memory stays true without a lease.
        Changes = new ChangeFeed(time, TimeSpan.MaxValue, trusted: true);
    }

    public ChangeFeed Changes { get; }

    /// <summary>Existing files of the database that other users may open, for the start's log.</summary>
    public IReadOnlyList<string> FileWarnings { get; }

    public StorageKind Kind => StorageKind.Sqlite;

    public bool IsShared => false;

    public Task<T> WriteAsync<T>(Func<SqlScope, Task<T>> work) => _writer.RunAsync(work);

    public Task<T> WriteStatementAsync<T>(Func<SqlScope, Task<T>> work) => _writer.RunAsync(work);

    public async Task<T> ReadAsync<T>(Func<SqlScope, Task<T>> work)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return await work(new SqlScope(connection, SqliteDialect.Instance));
    }

    public async Task<bool> IsReadyAsync(CancellationToken cancellationToken) =>
        await ReadAsync(scope => Migrator.IsCurrentAsync(scope, SqliteMigrations.All));

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        // Only this file's pooled connections: other databases of the process keep theirs.
        await using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
