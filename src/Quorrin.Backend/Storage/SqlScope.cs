using System.Data.Common;

namespace Quorrin.Backend.Storage;

/// <summary>
/// A connection of one provider, inside the transaction of a write or on its own for a read. SQL here is written
/// once for both providers: parameters are named with '@', and what differs between them goes through the dialect.
/// A scope on a connection that lives as long as the server (the SQLite writer's) keeps its commands, so each
/// statement is parsed and planned once instead of on every call.
/// </summary>
internal sealed class SqlScope(DbConnection connection, ISqlDialect dialect, bool keepsCommands = false)
{
    /// <summary>More than the server's statements; SQL text never holds request values, so this is only a backstop.</summary>
    private const int MAX_KEPT = 512;

    private readonly Dictionary<string, DbCommand>? _kept = keepsCommands ? new(StringComparer.Ordinal) : null;

    public DbConnection Connection { get; } = connection;

    public ISqlDialect Dialect { get; } = dialect;

    /// <summary>A command with its parameters bound by name; every value from a request goes in this way, never into the SQL text.
    /// A kept command is handed out again, so it is never disposed by the caller (see <see cref="Release"/>).</summary>
    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (_kept is null || !_kept.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            if (_kept is { Count: < MAX_KEPT })
                _kept[sql] = command;
        }
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private ValueTask Release(DbCommand command) =>
        _kept is not null && _kept.TryGetValue(command.CommandText, out var kept) && kept == command ? ValueTask.CompletedTask : command.DisposeAsync();

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try { return await command.ExecuteNonQueryAsync(); }
        finally { await Release(command); }
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally { await Release(command); }
    }

    /// <summary>A whole-number answer, whichever integer type the provider reads it as; null when there is no row or a null.</summary>
    public async Task<long?> Int64Async(string sql, params (string Name, object? Value)[] parameters) =>
        await ScalarAsync(sql, parameters) is { } value ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : null;

    public async Task<List<T>> RowsAsync<T>(string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(row(reader));
            return rows;
        }
        finally { await Release(command); }
    }

    /// <summary>Holds the named lock until the transaction ends, so writes from any node that take it run one after another.</summary>
    public Task LockAsync(string key) => Dialect.LockAsync(this, key);

    /// <summary>The next number of a sequence that only grows, shared by every node.</summary>
    public Task<long> NextAsync(string sequence) => Dialect.NextAsync(this, sequence);
}

internal static class DataReaderExtensions
{
    public static string? GetNullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long GetWholeNumber(this DbDataReader reader, int ordinal) =>
        Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);
}
