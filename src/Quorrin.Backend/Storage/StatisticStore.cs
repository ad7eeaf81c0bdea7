using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Storage;

public sealed record LeaderboardRow(string PlayerId, int Value, string? DisplayName, string? AvatarUrl);

/// <summary>
/// Player statistics and their ranking. Ranking order: higher value first; among equal values the
/// player who reached the value earlier first; then the player id. "Reached" is a sequence number
/// taken whenever a player's value changes, so re-posting the same value keeps the earlier place.
/// First pages are cached until the next committed change of a score, a display name or an avatar.
/// </summary>
public sealed class StatisticStore
{
    public const int MAX_STATISTIC_NAMES = 300;

    private readonly Database _database;
    private readonly BackendOptions _options;
    private readonly ConcurrentDictionary<(string Name, int Count), (long Generation, IReadOnlyList<LeaderboardRow> Rows)> _firstPages = new();
    private long _sequence;
    private long _generation;

    public StatisticStore(Database database, BackendOptions options)
    {
        _database = database;
        _options = options;
        using var connection = database.OpenRead();
        _sequence = (long)connection.Scalar("SELECT COALESCE(MAX(reached_seq), 0) FROM statistics")!;
    }

    /// <summary>Applies one call's updates for one player; runs on the writer, which alone touches the sequence.</summary>
    public void Update(SqliteConnection connection, string playerId, IEnumerable<(string Name, int Value)> updates)
    {
        foreach (var (name, value) in updates)
        {
            RegisterName(connection, name);
            var old = connection.Scalar("SELECT value FROM statistics WHERE name = $n AND player_id = $p", ("$n", name), ("$p", playerId)) as long?;
            var combined = old is { } previous ? Combine(name, (int)previous, value) : value;
            if (combined == old)
                continue;
            connection.Execute("""
                INSERT INTO statistics (name, player_id, value, reached_seq) VALUES ($n, $p, $v, $s)
                ON CONFLICT (name, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq
                """, ("$n", name), ("$p", playerId), ("$v", combined), ("$s", ++_sequence));
        }
    }

    /// <summary>The ranking query; the index statistics_rank serves it in order, so a page costs the same at any size.</summary>
    public const string TOP_SQL = """
        SELECT s.player_id, s.value, p.display_name, p.avatar_url
        FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.name = $n
        ORDER BY s.value DESC, s.reached_seq, s.player_id
        LIMIT $count OFFSET $start
        """;

    public IReadOnlyList<LeaderboardRow> Top(string name, int start, int count)
    {
        if (start != 0)
            return Query(name, start, count);
        // The generation is read before the query, so a page is never filed under a newer generation than its data.
        var generation = Interlocked.Read(ref _generation);
        if (_firstPages.TryGetValue((name, count), out var cached) && cached.Generation == generation)
            return cached.Rows;
        var rows = Query(name, start, count);
        // Only statistics that exist are cached, so reads of made-up names cannot grow the cache.
        if (rows.Count > 0)
            _firstPages[(name, count)] = (generation, rows);
        return rows;
    }

    /// <summary>Called once a change that shows on a leaderboard is committed, before the call is answered.</summary>
    public void RankingsChanged() => Interlocked.Increment(ref _generation);

    private IReadOnlyList<LeaderboardRow> Query(string name, int start, int count)
    {
        using var connection = _database.OpenRead();
        using var command = connection.Command(TOP_SQL, ("$n", name), ("$count", count), ("$start", start));
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>(count);
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetInt32(1), reader.GetNullableString(2), reader.GetNullableString(3)));
        return rows;
    }

    private int Combine(string name, int old, int value)
    {
        var method = _options.StatisticAggregation.GetValueOrDefault(name, StatisticAggregation.Last);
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

    private static void RegisterName(SqliteConnection connection, string name)
    {
        if (connection.Scalar("SELECT 1 FROM statistic_names WHERE name = $n", ("$n", name)) is not null)
            return;
        if ((long)connection.Scalar("SELECT COUNT(*) FROM statistic_names")! >= MAX_STATISTIC_NAMES)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticCountLimitExceeded, $"The title already has {MAX_STATISTIC_NAMES} statistics"));
        connection.Execute("INSERT INTO statistic_names (name) VALUES ($n)", ("$n", name));
    }
}
