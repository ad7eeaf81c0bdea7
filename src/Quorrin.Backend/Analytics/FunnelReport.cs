namespace Quorrin.Backend.Analytics;

/// <summary>One level's figures for one kind of player over the chosen period.</summary>
internal sealed record LevelFigures(int Level, int Started, int Completed, int ContinuesAsked, double? MedianSecondsToComplete)
{
    public double? CompletionRate => Started == 0 ? null : (double)Completed / Started;
}

internal sealed record DailyActive(DateOnly Day, int Players, int Autopilot);

/// <summary>
/// The difficulty funnel: per level, runs started ("Start level", a continue starts the level again and counts),
/// levels completed ("Level copmlete"), continues asked ("Press Save me", counted for the level its player last
/// started), and the median time from a player's first start of a level to its completion; for real players and
/// for the game's own pilot apart, so the two can be compared level by level.
/// </summary>
internal sealed class FunnelReport
{
    public const string START_LEVEL = "Start level";
    public const string PRESS_SAVE_ME = "Press Save me";
    public const string LEVEL_COMPLETE = "Level copmlete";

    public required IReadOnlyDictionary<AnalyticsSource, IReadOnlyList<LevelFigures>> Levels { get; init; }
    public required IReadOnlyList<DailyActive> Daily { get; init; }
    public required int Events { get; init; }

    public IReadOnlyList<int> LevelNumbers => Levels.Values.SelectMany(l => l).Select(f => f.Level).Distinct().Order().ToList();

    public LevelFigures? Of(AnalyticsSource source, int level) => Levels[source].FirstOrDefault(f => f.Level == level);

    /// <summary>Builds the report from events ordered by installation, then time.</summary>
    public static FunnelReport Build(IEnumerable<FunnelRow> rows)
    {
        var tallies = new Dictionary<(AnalyticsSource, int), Tally>();
        var daily = new Dictionary<DateOnly, (HashSet<string> Players, HashSet<string> Autopilot)>();
        string? install = null;
        int? current = null;
        var firstStart = new Dictionary<int, long>();
        var events = 0;
        foreach (var row in rows)
        {
            events++;
            if (row.InstallId != install)
            {
                install = row.InstallId;
                current = null;
                firstStart.Clear();
            }
            var day = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(row.OccurredAt).UtcDateTime);
            if (!daily.TryGetValue(day, out var active))
                daily[day] = active = (new HashSet<string>(), new HashSet<string>());
            (row.Source == AnalyticsSource.Player ? active.Players : active.Autopilot).Add(row.InstallId);
            switch (row.Name)
            {
                case START_LEVEL when row.Level is { } level:
                    TallyOf(row.Source, level).Started++;
                    current = level;
                    firstStart.TryAdd(level, row.OccurredAt);
                    break;
                case PRESS_SAVE_ME when current is { } level:
                    TallyOf(row.Source, level).ContinuesAsked++;
                    break;
                case LEVEL_COMPLETE when row.Level is { } level:
                    var tally = TallyOf(row.Source, level);
                    tally.Completed++;
                    if (firstStart.Remove(level, out var startedAt))
                        tally.Durations.Add((row.OccurredAt - startedAt) / 1000.0);
                    break;
            }
        }
        return new FunnelReport
        {
            Levels = Enum.GetValues<AnalyticsSource>().ToDictionary(source => source, source => (IReadOnlyList<LevelFigures>)tallies
                .Where(t => t.Key.Item1 == source).OrderBy(t => t.Key.Item2)
                .Select(t => new LevelFigures(t.Key.Item2, t.Value.Started, t.Value.Completed, t.Value.ContinuesAsked, Median(t.Value.Durations)))
                .ToList()),
            Daily = daily.OrderBy(d => d.Key).Select(d => new DailyActive(d.Key, d.Value.Players.Count, d.Value.Autopilot.Count)).ToList(),
            Events = events,
        };

        Tally TallyOf(AnalyticsSource source, int level)
        {
            if (!tallies.TryGetValue((source, level), out var tally))
                tallies[(source, level)] = tally = new Tally();
            return tally;
        }
    }

    private static double? Median(List<double> values)
    {
        if (values.Count == 0)
            return null;
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    private sealed class Tally
    {
        public int Started;
        public int Completed;
        public int ContinuesAsked;
        public readonly List<double> Durations = new();
    }
}

internal sealed record FunnelRow(string InstallId, AnalyticsSource Source, string Name, int? Level, long OccurredAt);
