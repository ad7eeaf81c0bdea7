namespace Quorrin.Backend.Storage;

/// <summary>What the SQL of the stores cannot say the same way on every provider.</summary>
internal interface ISqlDialect
{
    /// <summary>A column that orders a table's rows by when they were inserted.</summary>
    string InsertionOrder(string table);

    Task LockAsync(SqlScope scope, string key);

    Task<long> NextAsync(SqlScope scope, string sequence);
}
