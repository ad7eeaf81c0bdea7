using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Storage;

/// <summary>
/// The server's SQLite file: the schema, pooled connections for reads and the one writer.
/// WAL lets reads run beside the writer; synchronous=FULL on the writer makes a commit durable
/// before the call that made it is answered.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private readonly string _connectionString;

    public Database(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var writeConnection = new SqliteConnection(_connectionString);
        writeConnection.Open();
        Execute(writeConnection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
        Schema.Create(writeConnection);
        Writer = new SqliteWriter(writeConnection);
    }

    public SqliteWriter Writer { get; }

    /// <summary>A pooled connection for reads; dispose it to hand it back.</summary>
    public SqliteConnection OpenRead()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await Writer.DisposeAsync();
        // Only this file's pooled connections: other databases of the process keep theirs.
        await using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
