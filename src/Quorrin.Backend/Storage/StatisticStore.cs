using System.Collections.Concurrent;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Storage;

public sealed record LeaderboardRow(string PlayerId, int Value, string? DisplayName, string? AvatarUrl);

/// <summary>
/// Player statistics and their ranking. Ranking order: higher value first; among equal values the
/// player who reached the value earlier first; then the player id. "Reached" is a sequence number
/// taken whenever a player's value changes, so re-posting the same value keeps the earlier place.
/// On a database of its own, first pages are cached until the next committed change of a score, a display
/// name or an avatar; on a shared one another node's change would not be seen, so every read asks the database.
/// </summary>
public sealed class StatisticStore(IStorage storage, BackendOptions options, TimeProvider time)
{
    public const int MAX_STATISTIC_NAMES = 300;

    private readonly ConcurrentDictionary<(string Name, int Count), (long Generation, IReadOnlyList<LeaderboardRow> Rows)> _firstPages = new();
    private long _generation;

    /// <summary>Applies one call's updates for one player; runs in a write. The player's lock makes updates of one
    /// player from several nodes combine one after another, so none is lost.</summary>
    public async Task UpdateAsync(SqlScope scope, string playerId, IEnumerable<(string Name, int Value)> updates)
    {
        await scope.LockAsync("statistics:" + playerId);
        foreach (var (name, value) in updates)
        {
            await RegisterNameAsync(scope, name);
            var old = await scope.Int64Async("SELECT value FROM statistics WHERE name = @n AND player_id = @p", ("@n", name), ("@p", playerId));
            var combined = old is { } previous ? Combine(name, (int)previous, value) : value;
            if (combined == old)
                continue;
            await scope.ExecuteAsync("""
                INSERT INTO statistics (name, player_id, value, reached_seq) VALUES (@n, @p, @v, @s)
                ON CONFLICT (name, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq
                """, ("@n", name), ("@p", playerId), ("@v", combined), ("@s", await scope.NextAsync("reached_seq")));
            await scope.ExecuteAsync("INSERT INTO statistic_history (name, player_id, value, at) VALUES (@n, @p, @v, @t)",
                ("@n", name), ("@p", playerId), ("@v", combined), ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
        }
    }

    /// <summary>The ranking query; the index statistics_rank serves it in order, so a page costs the same at any size.
    /// Banned players are skipped, one key lookup per row.</summary>
    public const string TOP_SQL = """
        SELECT s.player_id, s.value, p.display_name, p.avatar_url
        FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.name = @n AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.player_id = s.player_id)
        ORDER BY s.value DESC, s.reached_seq, s.player_id
        LIMIT @count OFFSET @start
        """;

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(string name, int start, int count)
    {
        if (start != 0 || storage.IsShared)
            return await QueryAsync(name, start, count);
        // The generation is read before the query, so a page is never filed under a newer generation than its data.
        var generation = Interlocked.Read(ref _generation);
        if (_firstPages.TryGetValue((name, count), out var cached) && cached.Generation == generation)
            return cached.Rows;
        var rows = await QueryAsync(name, start, count);
        // Only statistics that exist are cached, so reads of made-up names cannot grow the cache.
        if (rows.Count > 0)
            _firstPages[(name, count)] = (generation, rows);
        return rows;
    }

    /// <summary>Called once a change that shows on a leaderboard is committed, before the call is answered.</summary>
    public void RankingsChanged() => Interlocked.Increment(ref _generation);

    private Task<List<LeaderboardRow>> QueryAsync(string name, int start, int count) => storage.ReadAsync(scope =>
        scope.RowsAsync(TOP_SQL, reader => new LeaderboardRow(reader.GetString(0), reader.GetInt32(1), reader.GetNullableString(2), reader.GetNullableString(3)),
            ("@n", name), ("@count", count), ("@start", start)));

    private int Combine(string name, int old, int value)
    {
        var method = options.StatisticAggregation.GetValueOrDefault(name, StatisticAggregation.Last);
        return method switch
        {
            StatisticAggregation.Max => Math.Max(old, value),
            StatisticAggregation.Min => Math.Min(old, value),
            StatisticAggregation.Sum => (long)old + value is var sum and >= int.MinValue and <= int.MaxValue
                ? (int)sum
                : throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticValueAggregationOverflow, $"The sum of {name} would overflow")),
            _ => value,
        };
    }

    private static async Task RegisterNameAsync(SqlScope scope, string name)
    {
        if (await scope.ScalarAsync("SELECT 1 FROM statistic_names WHERE name = @n", ("@n", name)) is not null)
            return;
        // New names are counted under one lock, so nodes adding names at once cannot pass the limit together.
        await scope.LockAsync("statistic_names");
        if (await scope.Int64Async("SELECT COUNT(*) FROM statistic_names") >= MAX_STATISTIC_NAMES)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticCountLimitExceeded, $"The title already has {MAX_STATISTIC_NAMES} statistics"));
        await scope.ExecuteAsync("INSERT INTO statistic_names (name) VALUES (@n) ON CONFLICT (name) DO NOTHING", ("@n", name));
    }
}
