using System.Collections.Concurrent;

namespace Quorrin.Backend.Storage;

internal sealed record StatisticVersion(string Name, int Version, DateTimeOffset? OpenedAt, DateTimeOffset? ClosedAt);

/// <summary>
/// Seasons of a statistic: closing its current version opens the next, empty one; the closed version stays readable
/// and refuses writes. A statistic that was never reset is at version 0. This is the one place that resets a
/// statistic, for the server's command line and the operator page alike.
/// </summary>
internal sealed class StatisticSeasons
{
    // A reset made by another process (the command line beside a running server) shows on reads within this time, or
    // on a shared database as its notice arrives; writes check the season as they write.
    private static readonly TimeSpan _cacheFor = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, (int Version, DateTimeOffset ReadAt)> _current = new(StringComparer.Ordinal);
    private readonly IStorage _storage;
    private readonly BackendOptions _options;
    private readonly TimeProvider _time;
    // Counts the notices, so a version read while one arrived is not remembered from before it.
    private long _notices;

    public StatisticSeasons(IStorage storage, BackendOptions options, TimeProvider time)
    {
        (_storage, _options, _time) = (storage, options, time);
        storage.Changes.Changed += change =>
        {
            if (change.Kind is not (ChangeKind.Season or ChangeKind.Everything))
                return;
            Interlocked.Increment(ref _notices);
            if (change.Kind == ChangeKind.Everything)
                _current.Clear();
            else
                _current.TryRemove(change.Key, out _);
        };
    }

    /// <summary>Closes the current version of a defined statistic and opens the next; returns the new current version.</summary>
    public async Task<int> CloseCurrentVersionAsync(string name)
    {
        if (!_options.Statistics.ContainsKey(name))
            throw new ArgumentException($"The server defines no statistic {name} (setting Backend:Statistics).", nameof(name));
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var next = await _storage.WriteAsync(async scope =>
        {
            await scope.LockAsync("statistic_versions:" + name);
            var current = await CurrentVersionAsync(scope, name);
            await scope.ExecuteAsync("""
                INSERT INTO statistic_versions (name, version, opened_at, closed_at) VALUES (@n, @v, 0, @t)
                ON CONFLICT (name, version) DO UPDATE SET closed_at = excluded.closed_at
                """, ("@n", name), ("@v", current), ("@t", now));
            await scope.ExecuteAsync("INSERT INTO statistic_versions (name, version, opened_at) VALUES (@n, @v, @t)",
                ("@n", name), ("@v", current + 1), ("@t", now));
            return current + 1;
        });
        _current[name] = (next, _time.GetUtcNow());
        return next;
    }

    /// <summary>Every version a statistic has had, oldest first; one open version 0 for a statistic never reset.</summary>
    public Task<List<StatisticVersion>> VersionsAsync(string name) => _storage.ReadAsync(async scope =>
    {
        var versions = await scope.RowsAsync("SELECT version, opened_at, closed_at FROM statistic_versions WHERE name = @n ORDER BY version",
            reader => new StatisticVersion(name, (int)reader.GetWholeNumber(0), Time(reader.GetWholeNumber(1)),
                reader.IsDBNull(2) ? null : Time(reader.GetWholeNumber(2))), ("@n", name));
        return versions.Count > 0 ? versions : [new StatisticVersion(name, 0, null, null)];
    });

    /// <summary>The current version for a read, remembered briefly.</summary>
    public async Task<int> CurrentVersionAsync(string name)
    {
        var now = _time.GetUtcNow();
        // Only defined statistics are remembered, so reads of made-up names cannot grow the cache.
        var remember = _storage.Changes.IsTrusted && _options.Statistics.ContainsKey(name);
        if (remember && _current.TryGetValue(name, out var cached) && now - cached.ReadAt < _cacheFor && now >= cached.ReadAt)
            return cached.Version;
        var notices = Interlocked.Read(ref _notices);
        var version = await _storage.ReadAsync(scope => CurrentVersionAsync(scope, name));
        if (remember && Interlocked.Read(ref _notices) == notices)
            _current[name] = (version, now);
        return version;
    }

    /// <summary>The current version as the scope's transaction sees it.</summary>
    public static async Task<int> CurrentVersionAsync(SqlScope scope, string name) =>
        (int)(await scope.Int64Async("SELECT COALESCE(MAX(version), 0) FROM statistic_versions WHERE name = @n", ("@n", name)) ?? 0);

    private static DateTimeOffset? Time(long milliseconds) => milliseconds == 0 ? null : DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
}
