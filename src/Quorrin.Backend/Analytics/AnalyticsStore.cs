using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>Which events of a period the funnel counts: all, or only those of players with a value on the level board,
/// whose progress the server checked, so forged installations move nothing.</summary>
internal sealed record FunnelFilter(DateTimeOffset From, DateTimeOffset To, int FirstLevel, int LastLevel, bool VerifiedPlayersOnly);

/// <summary>The games' analytics events, one row each, keyed by installation and the sender's event id. The funnel is
/// counted by the database: what comes back is a few rows per level of the page asked for, whatever the number of events.</summary>
internal sealed class AnalyticsStore(IStorage storage)
{
    public const string VERIFIED_STATISTIC = "quorrin";

    private const string PERIOD = "e.occurred_at >= @f AND e.occurred_at < @t";
    // Only when asked for: without it the counts read the name index alone, never the rows.
    private const string VERIFIED_ONLY = "AND e.player_id IN (SELECT b.player_id FROM statistics b WHERE b.name = @board AND b.value > 0)";

    public Task<FunnelReport> FunnelAsync(FunnelFilter filter) => storage.ReadAsync(async scope =>
    {
        var verifiedOnly = filter.VerifiedPlayersOnly ? VERIFIED_ONLY : "";
        (string, object?)[] parameters =
        [
            ("@f", filter.From.ToUnixTimeMilliseconds()), ("@t", filter.To.ToUnixTimeMilliseconds()),
            ("@start", FunnelReport.START_LEVEL), ("@save", FunnelReport.PRESS_SAVE_ME), ("@complete", FunnelReport.LEVEL_COMPLETE),
            ("@lo", filter.FirstLevel), ("@hi", filter.LastLevel), ("@board", VERIFIED_STATISTIC),
        ];
        var counts = await scope.RowsAsync($"""
            SELECT e.source, e.level, e.name, COUNT(*) FROM analytics_events e
            WHERE {PERIOD} AND e.name IN (@start, @complete) AND e.level BETWEEN @lo AND @hi {verifiedOnly}
            GROUP BY e.source, e.level, e.name
            """, reader => (Source(reader.GetString(0)), (int)reader.GetWholeNumber(1), reader.GetString(2), (int)reader.GetWholeNumber(3)), parameters);
        // A continue counts for the level its installation last started within the period.
        var continues = await scope.RowsAsync($"""
            SELECT source, level, COUNT(*) FROM (
                SELECT e.source, (SELECT s.level FROM analytics_events s WHERE s.install_id = e.install_id AND s.name = @start
                    AND s.occurred_at >= @f AND s.occurred_at <= e.occurred_at ORDER BY s.occurred_at DESC LIMIT 1) AS level
                FROM analytics_events e WHERE {PERIOD} AND e.name = @save {verifiedOnly}) c
            WHERE level BETWEEN @lo AND @hi GROUP BY source, level
            """, reader => (Source(reader.GetString(0)), (int)reader.GetWholeNumber(1), (int)reader.GetWholeNumber(2)), parameters);
        // Time to complete: from an installation's first start of the level to its first completion, the median per level.
        // Both firsts are grouped from the name index alone and joined, rather than looked up once per completion.
        var medians = await scope.RowsAsync($"""
            WITH starts AS (
                SELECT e.install_id, e.level, MIN(e.occurred_at) AS began FROM analytics_events e
                WHERE {PERIOD} AND e.name = @start AND e.level BETWEEN @lo AND @hi
                GROUP BY e.install_id, e.level),
            firsts AS (
                SELECT e.source, e.level, e.install_id, MIN(e.occurred_at) AS done FROM analytics_events e
                WHERE {PERIOD} AND e.name = @complete AND e.level BETWEEN @lo AND @hi {verifiedOnly}
                GROUP BY e.source, e.level, e.install_id),
            durations AS (
                SELECT f.source, f.level, f.done - s.began AS ms
                FROM firsts f JOIN starts s ON s.install_id = f.install_id AND s.level = f.level WHERE s.began <= f.done),
            ranked AS (
                SELECT source, level, ms, ROW_NUMBER() OVER (PARTITION BY source, level ORDER BY ms) AS n, COUNT(*) OVER (PARTITION BY source, level) AS total
                FROM durations)
            SELECT source, level, AVG(ms) FROM ranked WHERE n IN ((total + 1) / 2, (total + 2) / 2) GROUP BY source, level
            """, reader => (Source(reader.GetString(0)), (int)reader.GetWholeNumber(1), Convert.ToDouble(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture) / 1000), parameters);
        var daily = await scope.RowsAsync($"""
            SELECT e.occurred_at / 86400000 AS day, e.source, COUNT(DISTINCT e.install_id) FROM analytics_events e
            WHERE {PERIOD} AND e.name IN (@start, @save, @complete) {verifiedOnly}
            GROUP BY e.occurred_at / 86400000, e.source
            """, reader => (reader.GetWholeNumber(0), Source(reader.GetString(1)), (int)reader.GetWholeNumber(2)), parameters);
        var events = await scope.Int64Async($"SELECT COUNT(*) FROM analytics_events e WHERE {PERIOD} AND e.name IN (@start, @save, @complete) {verifiedOnly}", parameters) ?? 0;
        var levels = await scope.Int64Async($"""
            SELECT MAX(e.level) FROM analytics_events e WHERE {PERIOD} AND e.name IN (@start, @complete) {verifiedOnly}
            """, parameters);
        return FunnelReport.Of(counts, continues, medians, daily, events, (int?)levels);
    });

    /// <summary>Stores the events not stored before, inside a write. Returns how many were new.</summary>
    public async Task<int> AddAsync(SqlScope scope, string installId, AnalyticsSource source, IReadOnlyList<AnalyticsEvent> events, long receivedAt, string? playerId = null)
    {
        var added = 0;
        foreach (var e in events)
            added += await scope.ExecuteAsync("""
                INSERT INTO analytics_events (install_id, event_id, source, name, level, delta, parameters, occurred_at, received_at, player_id)
                VALUES (@i, @e, @s, @n, @l, @d, @p, @t, @r, @pl)
                ON CONFLICT (install_id, event_id) DO NOTHING
                """, ("@i", installId), ("@e", e.Id), ("@s", source.ToString()), ("@n", e.Name), ("@l", e.Level), ("@d", e.Delta),
                ("@p", e.ParametersJson), ("@t", e.Time), ("@r", receivedAt), ("@pl", playerId));
        return added;
    }

    /// <summary>Drops events past the retention period, then the oldest past the size cap; returns how many of each.</summary>
    public Task<(int Expired, int OverCap)> SweepAsync(long oldestKept, long maxEvents) => storage.WriteAsync(async scope =>
    {
        var expired = await scope.ExecuteAsync("DELETE FROM analytics_events WHERE occurred_at < @old", ("@old", oldestKept));
        var over = await scope.Int64Async("SELECT COUNT(*) FROM analytics_events") - maxEvents ?? 0;
        var overCap = over <= 0 ? 0 : await scope.ExecuteAsync("""
            DELETE FROM analytics_events WHERE occurred_at <= (SELECT occurred_at FROM analytics_events ORDER BY occurred_at LIMIT 1 OFFSET @n)
            """, ("@n", over - 1));
        foreach (var (name, count) in new[] { ("dropped past retention", expired), ("dropped past the cap", overCap) })
            if (count > 0)
                await scope.ExecuteAsync("""
                    INSERT INTO analytics_counters (name, value) VALUES (@n, @c)
                    ON CONFLICT (name) DO UPDATE SET value = analytics_counters.value + excluded.value
                    """, ("@n", name), ("@c", (long)count));
        return (expired, overCap);
    });

    /// <summary>How many events were dropped, by why, since the server began keeping them.</summary>
    public Task<List<(string Name, long Count)>> DroppedAsync() => storage.ReadAsync(scope =>
        scope.RowsAsync("SELECT name, value FROM analytics_counters ORDER BY name", reader => (reader.GetString(0), reader.GetWholeNumber(1))));

    private static AnalyticsSource Source(string text) => Enum.Parse<AnalyticsSource>(text);
}
