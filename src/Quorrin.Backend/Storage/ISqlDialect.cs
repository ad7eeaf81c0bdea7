namespace Quorrin.Backend.Storage;

/// <summary>What the SQL of the stores cannot say the same way on every provider.</summary>
internal interface ISqlDialect
{
    /// <summary>A column that orders a table's rows by when they were inserted.</summary>
    string InsertionOrder(string table);

    Task LockAsync(SqlScope scope, string key);

    /// <summary>Other nodes write at the same time: a write that depends on what was read checks, as it writes, that it still
    /// holds (and row locks exist), instead of relying on being the only writer.</summary>
    bool ConditionalWrites { get; }

    Task<long> NextAsync(SqlScope scope, string sequence);
}
