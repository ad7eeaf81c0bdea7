using System.Collections.Concurrent;
using Quorrin.Backend.Api;
using Quorrin.Backend.Endpoints;

namespace Quorrin.Backend.Storage;

internal sealed record LeaderboardRow(string PlayerId, int Value, string? DisplayName, string? AvatarUrl);

/// <summary>One value a player posts: the statistic, the value and, when the client names it, the version it was read at.</summary>
internal sealed record StatisticPost(string Name, int Value, uint? Version);

/// <summary>
/// Player statistics and their ranking, per version (season) of each statistic. Ranking order: higher value first;
/// among equal values the player who reached the value earlier first; then the player id. "Reached" is a sequence
/// number taken whenever a player's value changes, so re-posting the same value keeps the earlier place.
/// On a database of its own, first pages are cached until the next committed change of a score, a display
/// name or an avatar; on a shared one another node's change would not be seen, so every read asks the database.
/// </summary>
internal sealed class StatisticStore(IStorage storage, BackendOptions options, StatisticSeasons seasons, TimeProvider time)
{
    public const int MAX_STATISTIC_NAMES = 300;

    private readonly ConcurrentDictionary<(string Name, int Version, int Count), (long Generation, IReadOnlyList<LeaderboardRow> Rows)> _firstPages = new();
    private readonly ConcurrentDictionary<string, bool> _knownNames = new();
    private long _generation;

    /// <summary>Applies one call's posts for one player to the current versions; runs in a write, so a refused post
    /// undoes the call's others. The player's lock makes posts of one player from several nodes apply one after another,
    /// so none is lost and the rules see every earlier raise. True when a value changed, so a page of the ranking may have;
    /// a post that leaves every value as it was (a score below the kept best) keeps the cached pages.</summary>
    public async Task<bool> UpdateAsync(SqlScope scope, string playerId, IEnumerable<StatisticPost> posts)
    {
        await scope.LockAsync("statistics:" + playerId);
        var changed = false;
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var post in posts)
        {
            var definition = options.Statistics[post.Name];
            await RegisterNameAsync(scope, post.Name);
            var current = await StatisticSeasons.CurrentVersionAsync(scope, post.Name);
            if (post.Version is { } asked && asked != current)
                throw asked < current
                    ? new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticVersionClosedForWrites, $"Version {asked} of {post.Name} is closed; the current version is {current}."))
                    : new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticVersionInvalid, $"Statistic {post.Name} has no version {asked}."));
            var latest = await scope.RowsAsync("""
                SELECT version, value, raised_at FROM statistics WHERE name = @n AND player_id = @p ORDER BY version DESC LIMIT 1
                """, reader => (Version: (int)reader.GetWholeNumber(0), Value: (int)reader.GetWholeNumber(1), RaisedAt: reader.IsDBNull(2) ? (long?)null : reader.GetWholeNumber(2)),
                ("@n", post.Name), ("@p", playerId));
            var row = latest.Count == 0 ? default : latest[0];
            int? old = latest.Count > 0 && row.Version == current ? row.Value : null;
            // A kept best (the level) starts a new season from the player's standing in the last one: a level does not
            // reset with the board. Other statistics start a version from nothing.
            var standing = old ?? (latest.Count > 0 && definition.Aggregation == StatisticAggregation.Max ? row.Value : 0);
            var combined = old is { } previous ? Combine(post.Name, definition.Aggregation, previous, post.Value) : post.Value;
            var raises = combined > standing;
            if (raises && definition.MaxIncrease is { } most && (long)combined - standing > most)
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidUserStatistics,
                    $"{post.Name} may rise by at most {most} per post; the value is {standing}."));
            if (raises && definition.MinRaiseInterval > TimeSpan.Zero && row.RaisedAt is { } raisedAt
                && now - raisedAt < (long)definition.MinRaiseInterval.TotalMilliseconds)
                throw new ApiException(new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.DataUpdateRateExceeded,
                    $"{post.Name} may rise at most once every {definition.MinRaiseInterval.TotalSeconds:0.###} s.")
                {
                    RetryAfterSeconds = (int)Math.Ceiling((raisedAt + definition.MinRaiseInterval.TotalMilliseconds - now) / 1000.0),
                });
            if (combined == old)
                continue;
            await scope.ExecuteAsync("""
                INSERT INTO statistics (name, version, player_id, value, reached_seq, raised_at) VALUES (@n, @v, @p, @value, @s, @r)
                ON CONFLICT (name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq,
                    raised_at = COALESCE(excluded.raised_at, statistics.raised_at)
                """, ("@n", post.Name), ("@v", current), ("@p", playerId), ("@value", combined), ("@s", await scope.NextAsync("reached_seq")),
                ("@r", raises ? now : row.RaisedAt));
            await scope.ExecuteAsync("INSERT INTO statistic_history (name, player_id, value, at) VALUES (@n, @p, @v, @t)",
                ("@n", post.Name), ("@p", playerId), ("@v", combined), ("@t", now));
            changed = true;
        }
        return changed;
    }

    /// <summary>The ranking query; the index statistics_rank serves it in order, so a page costs the same at any size.
    /// Banned players are skipped, one key lookup per row.</summary>
    public const string TOP_SQL = """
        SELECT s.player_id, s.value, p.display_name, p.avatar_url
        FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.name = @n AND s.version = @v AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.player_id = s.player_id)
        ORDER BY s.value DESC, s.reached_seq, s.player_id
        LIMIT @count OFFSET @start
        """;

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(string name, int version, int start, int count)
    {
        if (start != 0 || storage.IsShared)
            return await QueryAsync(name, version, start, count);
        // The generation is read before the query, so a page is never filed under a newer generation than its data.
        var generation = Interlocked.Read(ref _generation);
        if (_firstPages.TryGetValue((name, version, count), out var cached) && cached.Generation == generation)
            return cached.Rows;
        var rows = await QueryAsync(name, version, start, count);
        // Only statistics that exist are cached, so reads of made-up names cannot grow the cache.
        if (rows.Count > 0)
            _firstPages[(name, version, count)] = (generation, rows);
        return rows;
    }

    /// <summary>A player's values in the current version of each statistic.</summary>
    public Task<List<StatisticValue>> OwnAsync(string playerId) => storage.ReadAsync(scope => scope.RowsAsync("""
        SELECT s.name, s.value, s.version FROM statistics s
        WHERE s.player_id = @p AND s.version = (SELECT COALESCE(MAX(v.version), 0) FROM statistic_versions v WHERE v.name = s.name)
        ORDER BY s.name
        """, reader => new StatisticValue(reader.GetString(0), reader.GetInt32(1), (uint)reader.GetWholeNumber(2)), ("@p", playerId)));

    /// <summary>The version a leaderboard read without a version shows.</summary>
    public Task<int> CurrentVersionAsync(string name) => seasons.CurrentVersionAsync(name);

    /// <summary>Called once a change that shows on a leaderboard is committed, before the call is answered.</summary>
    public void RankingsChanged() => Interlocked.Increment(ref _generation);

    private Task<List<LeaderboardRow>> QueryAsync(string name, int version, int start, int count) => storage.ReadAsync(scope =>
        scope.RowsAsync(TOP_SQL, reader => new LeaderboardRow(reader.GetString(0), reader.GetInt32(1), reader.GetNullableString(2), reader.GetNullableString(3)),
            ("@n", name), ("@v", version), ("@count", count), ("@start", start)));

    private static int Combine(string name, StatisticAggregation aggregation, int old, int value) => aggregation switch
    {
        StatisticAggregation.Max => Math.Max(old, value),
        StatisticAggregation.Min => Math.Min(old, value),
        StatisticAggregation.Sum => (long)old + value is var sum and >= int.MinValue and <= int.MaxValue
            ? (int)sum
            : throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticValueAggregationOverflow, $"The sum of {name} would overflow")),
        _ => value,
    };

    private async Task RegisterNameAsync(SqlScope scope, string name)
    {
        // Names are never removed, so one seen committed stays true on every node.
        if (_knownNames.ContainsKey(name))
            return;
        if (await scope.ScalarAsync("SELECT 1 FROM statistic_names WHERE name = @n", ("@n", name)) is not null)
        {
            _knownNames.TryAdd(name, true);
            return;
        }
        // New names are counted under one lock, so nodes adding names at once cannot pass the limit together.
        await scope.LockAsync("statistic_names");
        if (await scope.Int64Async("SELECT COUNT(*) FROM statistic_names") >= MAX_STATISTIC_NAMES)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticCountLimitExceeded, $"The title already has {MAX_STATISTIC_NAMES} statistics"));
        await scope.ExecuteAsync("INSERT INTO statistic_names (name) VALUES (@n) ON CONFLICT (name) DO NOTHING", ("@n", name));
    }
}
