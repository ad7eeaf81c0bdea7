using Npgsql;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Storage.Postgres;

/// <summary>
/// A PostgreSQL database shared by any number of server nodes. Each write is a transaction of its own, answered
/// after its commit; a transaction that lost a race to another node (a serialization failure, a deadlock, a
/// unique key taken meanwhile) runs again from the start. While the database cannot be reached, calls are
/// answered with ServiceUnavailable, and the pool reconnects by itself once it is back.
/// </summary>
internal sealed class PostgresStorage : IStorage
{
    private const int MAX_ATTEMPTS = 5;
    // Any number, the same on every node: the lock that makes nodes starting together migrate one at a time.
    private const long MIGRATION_LOCK = 0x51_75_6F_72_72_69_6E;

    private readonly NpgsqlDataSource _dataSource;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly OutageLog _outages;
    private readonly SemaphoreSlim _migrationGate = new(1, 1);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _migrating;
    private readonly PostgresChangeListener _listener;
    private volatile bool _migrated;

    /// <summary>How long a node answers from memory without a notice from the database, in case one is late.</summary>
    public static readonly TimeSpan CacheLease = TimeSpan.FromSeconds(5);

    public PostgresStorage(string connectionString, TimeProvider time, ILogger log)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
            throw new InvalidOperationException("PostgreSQL storage needs a connection string (setting Backend:PostgresConnectionString).");
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        ApplyDefaults(builder.ConnectionStringBuilder);
        _dataSource = builder.Build();
        _time = time;
        _log = log;
        _outages = new OutageLog(log, time);
        // A node starts whether or not its database answers: when it does not, the node stays live and unready, and the
        // schema is brought up to date once it answers.
        _migrating = TryMigrateAsync().GetAwaiter().GetResult() ? Task.CompletedTask : Task.Run(KeepMigratingAsync);
        Changes = new ChangeFeed(time, CacheLease, trusted: false);
        _listener = new PostgresChangeListener(connectionString, Changes);
        // A node that can reach its database serves from memory from its first call; one that cannot starts without.
        if (_migrated)
            _listener.FirstListen.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>The settings a node needs, unless the connection string names them: the builder's ContainsKey is true for every
    /// keyword it knows, so only the keys given count.</summary>
    internal static void ApplyDefaults(NpgsqlConnectionStringBuilder settings)
    {
        bool Given(string keyword) => settings.Keys.Contains(keyword, StringComparer.OrdinalIgnoreCase);
        // The stores send the same few statements all day: prepared once per connection, they skip parsing and planning.
        if (!Given("Max Auto Prepare"))
            settings.MaxAutoPrepare = 64;
        // No call changes a connection's session state (locks end with their transaction), so a pooled connection
        // needs no reset, which would also drop its prepared statements.
        if (!Given("No Reset On Close"))
            settings.NoResetOnClose = true;
        // Each connection is a server process; more than the node's cores can keep busy only queue at the database and
        // use up its max_connections across nodes.
        if (!Given("Maximum Pool Size"))
            settings.MaxPoolSize = DefaultPoolSize;
    }

    /// <summary>Four connections per core of the node, from 8 to 32.</summary>
    public static int DefaultPoolSize => Math.Clamp(4 * Environment.ProcessorCount, 8, 32);

    /// <summary>Brings the schema up to date, once; throws while the database cannot be reached.</summary>
    public async Task MigrateAsync()
    {
        if (_migrated)
            return;
        await _migrationGate.WaitAsync();
        try
        {
            if (_migrated)
                return;
            var applied = await RunWriteAsync(async scope =>
            {
                await scope.ExecuteAsync("SELECT pg_advisory_xact_lock(@k)", ("@k", MIGRATION_LOCK));
                return await Migrator.RunAsync(scope, PostgresMigrations.All, _time);
            });
            if (applied.Count > 0)
                _log.LogInformation("Applied schema migrations {Versions}", string.Join(", ", applied));
            _migrated = true;
        }
        finally
        {
            _migrationGate.Release();
        }
    }

    private async Task KeepMigratingAsync()
    {
        do
        {
            try { await Task.Delay(TimeSpan.FromSeconds(1), _stopping.Token); }
            catch (OperationCanceledException) { return; }
        }
        while (!await TryMigrateAsync());
    }

    private async Task<bool> TryMigrateAsync()
    {
        try
        {
            await MigrateAsync();
            return true;
        }
        catch (ApiException)
        {
            // Logged as unreachable; tried again shortly.
            return false;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // A refused login or a broken schema step: logged like an outage, so it shows without flooding the log.
            _outages.Unreachable(e.Message);
            return false;
        }
    }

    public StorageKind Kind => StorageKind.Postgres;

    public bool IsShared => true;

    public ChangeFeed Changes { get; }

    public async Task<T> WriteAsync<T>(Func<SqlScope, Task<T>> work)
    {
        await MigrateAsync();
        return await RunWriteAsync(work);
    }

    private async Task<T> RunWriteAsync<T>(Func<SqlScope, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            var committing = false;
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync();
                await using var transaction = await connection.BeginTransactionAsync();
                var result = await work(new SqlScope(connection, PostgresDialect.Instance));
                committing = true;
                await transaction.CommitAsync();
                return result;
            }
            catch (Exception e) when ((e is LostRaceException || e is PostgresException p && IsLostRace(p)) && attempt < MAX_ATTEMPTS)
            {
                // The other node's transaction is committed by now; running again sees it.
            }
            catch (NpgsqlException e) when (IsUnreachable(e))
            {
                // A connection that died before the commit was sent took its transaction with it, so the work runs
                // once more (after a database restart every pooled connection fails once). A commit that got no answer
                // may or may not have happened: it is never run again, and the call is not acknowledged.
                if (committing || attempt > 1)
                    throw Unavailable(e);
                _dataSource.Clear();
            }
        }
    }

    public async Task<T> WriteStatementAsync<T>(Func<SqlScope, Task<T>> work)
    {
        await MigrateAsync();
        try
        {
            await using var connection = await _dataSource.OpenConnectionAsync();
            return await work(new SqlScope(connection, PostgresDialect.Instance));
        }
        catch (NpgsqlException e) when (IsUnreachable(e))
        {
            throw Unavailable(e);
        }
    }

    public async Task<T> ReadAsync<T>(Func<SqlScope, Task<T>> work)
    {
        await MigrateAsync();
        // A read changes nothing, so one that met a connection broken by a database restart simply runs again.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync();
                return await work(new SqlScope(connection, PostgresDialect.Instance));
            }
            catch (NpgsqlException e) when (IsUnreachable(e))
            {
                if (attempt == 2)
                    throw Unavailable(e);
            }
        }
    }

    public async Task<bool> IsReadyAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await ReadAsync(scope => Migrator.IsCurrentAsync(scope, PostgresMigrations.All));
        }
        catch (Exception e) when (e is ApiException or NpgsqlException)
        {
            return false;
        }
    }

    private static bool IsLostRace(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

    private static bool IsUnreachable(NpgsqlException e) =>
        e.IsTransient || e is PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CannotConnectNow };

    private ApiException Unavailable(NpgsqlException e)
    {
        // Pooled connections opened before a restart are all dead; dropping them spares the next calls the same failure.
        _dataSource.Clear();
        _outages.Unreachable(e.Message);
        return new ApiException(new ApiError(StatusCodes.Status503ServiceUnavailable, ApiErrorCode.ServiceUnavailable,
            "The service is unavailable; try again shortly")
        { RetryAfterSeconds = 1 });
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _migrating;
        await _listener.DisposeAsync();
        await _dataSource.DisposeAsync();
        _stopping.Dispose();
    }
}
