using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>The games' analytics events, one row each, keyed by installation and the sender's event id.</summary>
public sealed class AnalyticsStore
{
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
