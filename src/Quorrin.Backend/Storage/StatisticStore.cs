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
/// First pages are kept in memory until the next committed change of a score, a season, a ban, a display name or an
/// avatar on any node (<see cref="ChangeFeed"/>), so reads of the top rows cost the database nothing; a post that
/// changes no value leaves them as they are.
/// </summary>
internal sealed class StatisticStore(IStorage storage, BackendOptions options, StatisticSeasons seasons, TimeProvider time)
{
    public const int MAX_STATISTIC_NAMES = 300;

    private readonly ConcurrentDictionary<(string Name, int Version, int Count), FirstPage> _firstPages = new();
    private readonly ConcurrentDictionary<string, bool> _knownNames = new();
    private readonly ShownChanges _shown = new(storage.Changes);

    /// <summary>A first page as read at a generation of the shown changes; readers who come while it is read wait for the same read.</summary>
    private sealed record FirstPage(long Generation, DateTimeOffset At, Lazy<Task<List<LeaderboardRow>>> Rows);

    /// <summary>Counts the committed changes that can alter what a page shows, from this node and the feed.</summary>
    private sealed class ShownChanges
    {
        private long _count;

        public ShownChanges(ChangeFeed feed) => feed.Changed += change =>
        {
            if (change.Kind is not ChangeKind.SessionRevoked)
                Raise();
        };

        public long Read() => Interlocked.Read(ref _count);

        public void Raise() => Interlocked.Increment(ref _count);
    }

    /// <summary>Applies one call's posts for one player to the current versions, answered once committed; true when a value
    /// changed, so a page of the ranking may have. A post that leaves every value as it was (a score below the kept best)
    /// writes nothing. A single post on a shared database reads and, when it changes something, writes one conditional
    /// statement: the write takes effect only while the player's value and the season are as read, and runs again
    /// under the player's row lock when another node got there first.</summary>
    public async Task<bool> PostAsync(string playerId, IReadOnlyList<StatisticPost> posts)
    {
        foreach (var post in posts)
        {
            if (_knownNames.ContainsKey(post.Name))
                continue;
            await storage.WriteAsync(async scope => { await RegisterNameAsync(scope, post.Name); return true; });
            _knownNames.TryAdd(post.Name, true);
        }
        if (storage.IsShared && posts.Count == 1)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var post = posts[0];
            var standing = await storage.ReadAsync(scope => StandingAsync(scope, playerId, post.Name));
            if (Decide(post, standing, now) is not { } write)
                return false;
            if (await storage.WriteStatementAsync(scope => WriteAsync(scope, playerId, write, now)))
                return true;
        }
        return await storage.WriteAsync(scope => UpdateAsync(scope, playerId, posts));
    }

    /// <summary>Applies the posts inside the caller's write, so a refused post undoes the call's others. The player's rows
    /// are locked first, so posts of one player from several nodes apply one after another: none is lost and the rules
    /// see every earlier raise.</summary>
    public async Task<bool> UpdateAsync(SqlScope scope, string playerId, IEnumerable<StatisticPost> posts)
    {
        var changed = false;
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var post in posts)
        {
            await RegisterNameAsync(scope, post.Name);
            if (scope.Dialect.ConditionalWrites)
                await scope.ExecuteAsync("SELECT 1 FROM statistics WHERE name = @n AND player_id = @p FOR UPDATE", ("@n", post.Name), ("@p", playerId));
            if (Decide(post, await StandingAsync(scope, playerId, post.Name), now) is not { } write)
                continue;
            // Locked rows leave only the season to change meanwhile: closed, the whole call runs again in the next one.
            if (!await WriteAsync(scope, playerId, write, now))
                throw new LostRaceException();
            changed = true;
        }
        return changed;
    }

    /// <summary>The current version and the player's latest row of the statistic, in any version.</summary>
    private sealed record Standing(int Current, int? RowVersion, int RowValue, long? RaisedAt, long? ReachedSeq);

    /// <summary>A value to write: where, what, and the reached number of the row it replaces (null: no row in that version yet).</summary>
    private sealed record Write(string Name, int Version, int Value, long? RaisedAt, long? Replaces);

    private static async Task<Standing> StandingAsync(SqlScope scope, string playerId, string name) => (await scope.RowsAsync("""
        SELECT (SELECT COALESCE(MAX(version), 0) FROM statistic_versions WHERE name = @n), s.version, s.value, s.raised_at, s.reached_seq
        FROM (SELECT 1 AS one) o LEFT JOIN (SELECT version, value, raised_at, reached_seq FROM statistics
            WHERE name = @n AND player_id = @p ORDER BY version DESC LIMIT 1) s ON 1 = 1
        """, reader => new Standing((int)reader.GetWholeNumber(0), reader.IsDBNull(1) ? null : (int)reader.GetWholeNumber(1),
            reader.IsDBNull(2) ? 0 : (int)reader.GetWholeNumber(2), reader.IsDBNull(3) ? null : reader.GetWholeNumber(3),
            reader.IsDBNull(4) ? null : reader.GetWholeNumber(4)), ("@n", name), ("@p", playerId)))[0];

    /// <summary>What the post writes under the statistic's rules, or null when it leaves the value as it is; throws the rules' refusals.</summary>
    private Write? Decide(StatisticPost post, Standing standing, long now)
    {
        var definition = options.Statistics[post.Name];
        var current = standing.Current;
        if (post.Version is { } asked && asked != current)
            throw asked < current
                ? new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticVersionClosedForWrites, $"Version {asked} of {post.Name} is closed; the current version is {current}."))
                : new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticVersionInvalid, $"Statistic {post.Name} has no version {asked}."));
        var inCurrent = standing.RowVersion == current;
        int? old = inCurrent ? standing.RowValue : null;
        // A kept best (the level) starts a new season from the player's standing in the last one: a level does not
        // reset with the board. Other statistics start a version from nothing.
        var standingValue = old ?? (standing.RowVersion is not null && definition.Aggregation == StatisticAggregation.Max ? standing.RowValue : 0);
        var combined = old is { } previous ? Combine(post.Name, definition.Aggregation, previous, post.Value) : post.Value;
        var raises = combined > standingValue;
        if (raises && definition.MaxIncrease is { } most && (long)combined - standingValue > most)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidUserStatistics,
                $"{post.Name} may rise by at most {most} per post; the value is {standingValue}."));
        // A raise stamped ahead of now (the server's clock was set back) holds nothing up: waiting for the clock to
        // come back to it would keep the player off the board for as long as it went back.
        if (raises && definition.MinRaiseInterval > TimeSpan.Zero && standing.RaisedAt is { } raisedAt
            && raisedAt <= now && now - raisedAt < (long)definition.MinRaiseInterval.TotalMilliseconds)
            throw new ApiException(new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.DataUpdateRateExceeded,
                $"{post.Name} may rise at most once every {definition.MinRaiseInterval.TotalSeconds:0.###} s.")
            {
                RetryAfterSeconds = (int)Math.Ceiling((raisedAt + definition.MinRaiseInterval.TotalMilliseconds - now) / 1000.0),
            });
        if (combined == old)
            return null;
        return new Write(post.Name, current, combined, raises ? now : standing.RaisedAt, inCurrent ? standing.ReachedSeq : null);
    }

    /// <summary>Writes the value and its history line; false when, with other writers about, the row or the season was no
    /// longer as read. The season's row is share-locked, so a close waits for the write and a write after the close
    /// finds it closed.</summary>
    private static async Task<bool> WriteAsync(SqlScope scope, string playerId, Write write, long now)
    {
        if (scope.Dialect.ConditionalWrites)
            return await scope.ExecuteAsync("""
                WITH open AS (SELECT 1 FROM statistic_versions WHERE name = @n AND version = @v AND closed_at IS NULL FOR SHARE),
                written AS (
                    INSERT INTO statistics (name, version, player_id, value, reached_seq, raised_at)
                    SELECT @n, @v, @p, @value, nextval('reached_seq'), @r FROM open
                    ON CONFLICT (name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq,
                        raised_at = excluded.raised_at
                    WHERE statistics.reached_seq = @replaces
                    RETURNING value)
                INSERT INTO statistic_history (name, player_id, value, at) SELECT @n, @p, value, @t FROM written
                """, ("@n", write.Name), ("@v", write.Version), ("@p", playerId), ("@value", write.Value), ("@r", write.RaisedAt),
                ("@replaces", write.Replaces), ("@t", now)) == 1;
        // The one writer of the file: nothing changed since the read.
        await scope.ExecuteAsync("""
            INSERT INTO statistics (name, version, player_id, value, reached_seq, raised_at) VALUES (@n, @v, @p, @value, @s, @r)
            ON CONFLICT (name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq,
                raised_at = excluded.raised_at
            """, ("@n", write.Name), ("@v", write.Version), ("@p", playerId), ("@value", write.Value), ("@s", await scope.NextAsync("reached_seq")),
            ("@r", write.RaisedAt));
        await scope.ExecuteAsync("INSERT INTO statistic_history (name, player_id, value, at) VALUES (@n, @p, @v, @t)",
            ("@n", write.Name), ("@p", playerId), ("@v", write.Value), ("@t", now));
        return true;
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
        var feed = storage.Changes;
        // Only the first pages of defined statistics are kept, so reads of made-up names cannot grow the memory.
        if (start != 0 || !feed.IsTrusted || !options.Statistics.ContainsKey(name))
            return await QueryAsync(name, version, start, count);
        // The generation is read before the query, so a page is never filed under a newer generation than its data.
        var generation = _shown.Read();
        var key = (name, version, count);
        var mine = new FirstPage(generation, feed.Now, new Lazy<Task<List<LeaderboardRow>>>(() => QueryAsync(name, version, start, count)));
        var page = _firstPages.AddOrUpdate(key, mine, (_, kept) => kept.Generation >= generation && feed.IsFresh(kept.At) ? kept : mine);
        try
        {
            return await page.Rows.Value;
        }
        catch
        {
            _firstPages.TryRemove(new KeyValuePair<(string, int, int), FirstPage>(key, page));
            throw;
        }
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
    public void RankingsChanged() => _shown.Raise();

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

    /// <summary>Counts a name against the title's limit the first time it is posted, and gives it its first season's row,
    /// which writes share-lock against a close.</summary>
    private async Task RegisterNameAsync(SqlScope scope, string name)
    {
        // Names are never removed, so one seen committed stays true on every node.
        if (_knownNames.ContainsKey(name))
            return;
        var known = await scope.ScalarAsync("SELECT 1 FROM statistic_names WHERE name = @n", ("@n", name)) is not null;
        if (!known)
        {
            // New names are counted under one lock, so nodes adding names at once cannot pass the limit together.
            await scope.LockAsync("statistic_names");
            if (await scope.Int64Async("SELECT COUNT(*) FROM statistic_names") >= MAX_STATISTIC_NAMES)
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticCountLimitExceeded, $"The title already has {MAX_STATISTIC_NAMES} statistics"));
            await scope.ExecuteAsync("INSERT INTO statistic_names (name) VALUES (@n) ON CONFLICT (name) DO NOTHING", ("@n", name));
        }
        // Opened "at the start": a close fills in its end.
        await scope.ExecuteAsync("INSERT INTO statistic_versions (name, version, opened_at) VALUES (@n, 0, 0) ON CONFLICT (name, version) DO NOTHING", ("@n", name));
        if (known)
            _knownNames.TryAdd(name, true);
    }
}
