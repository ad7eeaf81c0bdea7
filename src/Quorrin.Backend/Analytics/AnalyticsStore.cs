using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>The games' analytics events, one row each, keyed by installation and the sender's event id.</summary>
internal sealed class AnalyticsStore(IStorage storage)
{
    /// <summary>The funnel's events of the period [from, to), in the order the report reads them.</summary>
    public Task<FunnelReport> FunnelAsync(DateTimeOffset from, DateTimeOffset to) => storage.ReadAsync(async scope =>
        FunnelReport.Build(await scope.RowsAsync("""
            SELECT install_id, source, name, level, occurred_at FROM analytics_events
            WHERE occurred_at >= @f AND occurred_at < @t AND name IN (@start, @save, @complete)
            ORDER BY install_id, occurred_at
            """,
            reader => new FunnelRow(reader.GetString(0), Enum.Parse<AnalyticsSource>(reader.GetString(1)), reader.GetString(2),
                reader.IsDBNull(3) ? null : (int)reader.GetWholeNumber(3), reader.GetWholeNumber(4)),
            ("@f", from.ToUnixTimeMilliseconds()), ("@t", to.ToUnixTimeMilliseconds()),
            ("@start", FunnelReport.START_LEVEL), ("@save", FunnelReport.PRESS_SAVE_ME), ("@complete", FunnelReport.LEVEL_COMPLETE))));

    /// <summary>Stores the events not stored before, inside a write. Returns how many were new.</summary>
    public async Task<int> AddAsync(SqlScope scope, string installId, AnalyticsSource source, IReadOnlyList<AnalyticsEvent> events, long receivedAt)
    {
        var added = 0;
        foreach (var e in events)
            added += await scope.ExecuteAsync("""
                INSERT INTO analytics_events (install_id, event_id, source, name, level, delta, parameters, occurred_at, received_at)
                VALUES (@i, @e, @s, @n, @l, @d, @p, @t, @r)
                ON CONFLICT (install_id, event_id) DO NOTHING
                """, ("@i", installId), ("@e", e.Id), ("@s", source.ToString()), ("@n", e.Name), ("@l", e.Level), ("@d", e.Delta),
                ("@p", e.ParametersJson), ("@t", e.Time), ("@r", receivedAt));
        return added;
    }
}
