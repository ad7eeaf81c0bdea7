using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Storage.Sqlite;

/// <summary>
/// The only connection that writes. Calls queue their work; the writer runs whatever has queued up
/// in one transaction, each piece inside its own savepoint so a refused call undoes only its own
/// changes, and completes the calls only after the commit is on disk (group commit).
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MAX_BATCH = 256;
    private static readonly TimeSpan _slowCommit = TimeSpan.FromMilliseconds(50);

    private readonly SqlScope _scope;
    private readonly SqliteConnection _connection;
    private readonly Channel<IWork> _queue = Channel.CreateUnbounded<IWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;

    private readonly ILogger _log;

    public SqliteWriter(SqlScope scope, ILogger log)
    {
        _scope = scope;
        _log = log;
        _connection = (SqliteConnection)scope.Connection;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Runs the work on the writer connection; the task ends once its transaction is committed.</summary>
    public Task<T> RunAsync<T>(Func<SqlScope, Task<T>> work)
    {
        var item = new Work<T>(work);
        if (!_queue.Writer.TryWrite(item))
            throw new ObjectDisposedException(nameof(SqliteWriter));
        return item.Completion.Task;
    }

    private async Task LoopAsync()
    {
        var batch = new List<IWork>(MAX_BATCH);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MAX_BATCH && _queue.Reader.TryRead(out var item))
                batch.Add(item);
            await RunBatchAsync(batch);
            batch.Clear();
        }
    }

    private async Task RunBatchAsync(List<IWork> batch)
    {
        try
        {
            SqliteStorage.Execute(_connection, "BEGIN IMMEDIATE");
            foreach (var item in batch)
                await item.RunInSavepointAsync(_scope);
            var committing = Stopwatch.GetTimestamp();
            SqliteStorage.Execute(_connection, "COMMIT");
            // Every queued write waits for this one: a slow commit is a stall of the whole server's writes.
            if (Stopwatch.GetElapsedTime(committing) is var took && took > _slowCommit)
                _log.LogWarning("A commit of {Calls} calls took {Milliseconds:0} ms", batch.Count, took.TotalMilliseconds);
        }
        catch (Exception e)
        {
            TryRollback();
            foreach (var item in batch)
                item.Fail(e);
            return;
        }
        foreach (var item in batch)
            item.Complete();
    }

    private void TryRollback()
    {
        try { SqliteStorage.Execute(_connection, "ROLLBACK"); }
        catch (SqliteException) { /* no transaction was open */ }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        await _connection.DisposeAsync();
    }

    private interface IWork
    {
        Task RunInSavepointAsync(SqlScope scope);
        void Complete();
        void Fail(Exception error);
    }

    private sealed class Work<T>(Func<SqlScope, Task<T>> work) : IWork
    {
        private T? _result;
        private Exception? _error;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task RunInSavepointAsync(SqlScope scope)
        {
            var connection = (SqliteConnection)scope.Connection;
            SqliteStorage.Execute(connection, "SAVEPOINT call");
            try
            {
                _result = await work(scope);
                SqliteStorage.Execute(connection, "RELEASE call");
            }
            catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 10 or 13 })
            {
                // The call's own failure: undo its changes and keep the rest of the batch.
                // Disk I/O errors (10) and a full disk (13) fail the whole batch instead.
                SqliteStorage.Execute(connection, "ROLLBACK TO call; RELEASE call");
                _error = e;
            }
        }

        public void Complete()
        {
            if (_error is null)
                Completion.TrySetResult(_result!);
            else
                Completion.TrySetException(_error);
        }

        public void Fail(Exception error) => Completion.TrySetException(_error ?? error);
    }
}
