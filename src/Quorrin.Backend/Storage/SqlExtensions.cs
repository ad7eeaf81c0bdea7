/*
 * Shortens parameterised SQLite calls: Execute and Scalar build on Command and dispose what it
 * returns, while a direct caller of Command has to dispose it itself.
 */
using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Storage;

public static class SqlExtensions
{
    /// <summary>A command with its parameters bound by name; every value from a request goes in this way, never into the SQL text.</summary>
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // A parameter left at plain null would make execution fail, so null is bound as DBNull.
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null both for no row and for a NULL column. SQLite integers arrive as boxed long, so
    /// callers must unbox them as long.
    /// </summary>
    public static object? Scalar(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static string? GetNullableString(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
