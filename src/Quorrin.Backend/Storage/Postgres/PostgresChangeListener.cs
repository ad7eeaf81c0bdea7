using Npgsql;

namespace Quorrin.Backend.Storage.Postgres;

/// <summary>
/// Listens on one connection of its own for the notices the database's triggers send as changes commit (migration
/// "change notices") and hands them to the node's <see cref="ChangeFeed"/>. The feed is trusted only while the
/// connection listens: a lost connection is noticed within seconds by a probe, and the node asks the database for
/// everything until it listens again.
/// </summary>
internal sealed class PostgresChangeListener : IAsyncDisposable
{
    public const string CHANNEL = "quorrin_changes";
    /// <summary>How the listening connections show in pg_stat_activity.</summary>
    public const string APPLICATION_NAME = "quorrin-listener";
    private static readonly TimeSpan _probeEvery = TimeSpan.FromSeconds(2);

    private readonly NpgsqlDataSource _dataSource;
    private readonly ChangeFeed _feed;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _listening;
    private readonly TaskCompletionSource _firstListen = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PostgresChangeListener(string connectionString, ChangeFeed feed)
    {
        // Not pooled: the LISTEN would stay with a pooled connection that is never reset.
        _dataSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = false,
            CommandTimeout = 2,
            Timeout = 5,
            ApplicationName = APPLICATION_NAME,
        });
        _feed = feed;
        _listening = Task.Run(ListenAsync);
    }

    private async Task ListenAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync(_stopping.Token);
                connection.Notification += (_, notice) => Deliver(notice.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {CHANNEL}", connection))
                    await listen.ExecuteNonQueryAsync(_stopping.Token);
                _feed.SetTrusted(true);
                _firstListen.TrySetResult();
                while (true)
                {
                    if (await connection.WaitAsync(_probeEvery, _stopping.Token))
                        continue;
                    // Quiet for a while: a frozen or vanished server would leave the wait silent forever.
                    await using var probe = new NpgsqlCommand("SELECT 1", connection);
                    await probe.ExecuteScalarAsync(_stopping.Token);
                }
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException or IOException or OperationCanceledException or InvalidOperationException)
            {
                if (_feed.IsTrusted)
                    _feed.SetTrusted(false);
            }
            try { await Task.Delay(TimeSpan.FromMilliseconds(500), _stopping.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Completes once the connection first listens.</summary>
    public Task FirstListen => _firstListen.Task;

    /// <summary>A notice is "kind key", as the trigger function writes it.</summary>
    private void Deliver(string payload)
    {
        var space = payload.IndexOf(' ', StringComparison.Ordinal);
        var (kind, key) = space < 0 ? (payload, "") : (payload[..space], payload[(space + 1)..]);
        _feed.Publish(kind switch
        {
            "ranking" => new Change(ChangeKind.Ranking, key),
            "season" => new Change(ChangeKind.Season, key),
            "banned" => new Change(ChangeKind.Banned, key),
            "unbanned" => new Change(ChangeKind.Unbanned, key),
            "revoked" => new Change(ChangeKind.SessionRevoked, key),
            "profile" => new Change(ChangeKind.Profile, key),
            _ => new Change(ChangeKind.Everything, ""),
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _listening;
        await _dataSource.DisposeAsync();
        _stopping.Dispose();
    }
}
