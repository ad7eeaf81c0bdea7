namespace Quorrin.Backend.Storage;

/// <summary>
/// Where the server keeps its data. Every store reads and writes through this, so a store is written once
/// and runs on each provider. A write is acknowledged (its task completes) only after its transaction is committed.
/// </summary>
internal interface IStorage : IAsyncDisposable
{
    StorageKind Kind { get; }

    /// <summary>Other server nodes write to the same database: what a node remembers is kept true only through <see cref="Changes"/>,
    /// and a write that depends on what it read checks as it writes that it still holds.</summary>
    bool IsShared { get; }

    /// <summary>Committed changes of this node and, on a shared database, of every other: what lets a node answer from memory.</summary>
    ChangeFeed Changes { get; }

    /// <summary>Runs the work in a transaction of its own; a failure of the work undoes all of its changes.</summary>
    Task<T> WriteAsync<T>(Func<SqlScope, Task<T>> work);

    /// <summary>Runs work of one statement that writes (or of statements each safe on its own) without a transaction around
    /// it, each statement committed as it runs; one round trip where a transaction takes three. Never run again after a
    /// failure, whose outcome is unknown.</summary>
    Task<T> WriteStatementAsync<T>(Func<SqlScope, Task<T>> work);

    /// <summary>Runs the work on a connection that sees committed data.</summary>
    Task<T> ReadAsync<T>(Func<SqlScope, Task<T>> work);

    /// <summary>Whether the database answers and its schema is the one this server expects.</summary>
    Task<bool> IsReadyAsync(CancellationToken cancellationToken);
}

public enum StorageKind { Sqlite, Postgres }
